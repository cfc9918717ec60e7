/*
 * Checks a static slot that keeps a separate value for each host and reads through whichever host
 * is current. Creating a host or running its frame makes it current, so the same static read gives
 * different answers as the tests switch between hosts. A small component publishes itself into its
 * own host's slot at creation, as a singleton would. The last test runs two hosts on two threads
 * to show that the current host is kept apart for each thread.
 */
namespace Mendland.Engine.Tests.Core;

public class HostSlotTests
{
    /// <summary>
    /// Shared by the tests here, which works because values belong to hosts and go when a host is
    /// disposed.
    /// </summary>
    private static readonly HostSlot<Published> s_published = new();

    /// <summary>Publishes itself at creation, as the game's singletons do, and notes what the slot read then.</summary>
    private sealed class Published : Component
    {
        public Published? SeenAtCreation { get; private set; }

        protected internal override void OnCreate()
        {
            // Set names the host, while Current depends on which one is current; reading it back
            // shows that a component's own host is current during its creation.
            s_published.Set(Host, this);
            SeenAtCreation = s_published.Current;
        }
    }

    [Fact]
    public void Slot_IsEmptyWithoutAHost_HoldsAValuePerHost_AndIsClearedWhenItsHostIsDisposed()
    {
        Assert.Null(s_published.Current);

        // Has no using, because its disposal is part of what is checked.
        var first = TestHost.Create();
        var a = first.CreateObject("a").AddComponent<Published>();
        Assert.Same(a, s_published.Current);

        // A second host starts empty and becomes the current one; the first keeps its value.
        using var second = TestHost.Create();
        Assert.Null(s_published.Current);
        Assert.Same(a, s_published.Get(first));

        // Frames switch the current host, and with it what the static reads.
        first.Frame(0.02);
        Assert.Same(a, s_published.Current);
        second.Frame(0.02);
        Assert.Null(s_published.Current);

        first.Dispose();
        Assert.Null(s_published.Get(first));
        Assert.Throws<ObjectDisposedException>(() => s_published.Set(first, a));
        // The using disposes this host again at the end, so a second Dispose must do no harm.
        second.Dispose();
        Assert.Null(s_published.Current);
    }

    [Fact]
    public void Component_CreatedInAHostThatIsNotCurrent_PublishesIntoItsOwnHost_AndSeesItAtCreation()
    {
        using var first = TestHost.Create();
        // Created last, so this host is the current one when the component is made in the first.
        using var second = TestHost.Create();
        var a = first.CreateObject("a").AddComponent<Published>();
        Assert.Same(a, a.SeenAtCreation);
        Assert.Same(a, s_published.Get(first));
        Assert.Null(s_published.Get(second));

        var b = second.CreateObject("b").AddComponent<Published>();
        Assert.Same(b, s_published.Current);
        Assert.Same(a, s_published.Get(first));
    }

    [Fact]
    public void Slots_OfTwoHostsOnTwoThreads_NeverMeet()
    {
        var seen = new Published?[2];
        var mine = new Published?[2];
        var failures = new Exception?[2];
        using var bothBuilt = new Barrier(2);
        var threads = new Thread[2];
        for (var i = 0; i < 2; i++)
        {
            // A copy for each pass: the lambda would otherwise share i, which may have moved on
            // before the thread reads it.
            var index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    using var host = TestHost.Create();
                    mine[index] = host.CreateObject("p").AddComponent<Published>();
                    // Neither thread goes on until both have published, so a value shared between
                    // them would show in the reads below.
                    bothBuilt.SignalAndWait();
                    host.Frames(10, 0.02);
                    seen[index] = s_published.Current;
                }
                catch (Exception e)
                {
                    // Reported on the test's thread; a throw here would end the test process.
                    failures[index] = e;
                    // Without this the other thread would wait at the barrier for ever, and Join
                    // with it.
                    bothBuilt.RemoveParticipant();
                }
            });
            threads[i].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        // Checked first, so that a thread's own exception is reported rather than the missing
        // values it leaves behind.
        Assert.Equal([null, null], failures);

        Assert.Same(mine[0], seen[0]);
        Assert.Same(mine[1], seen[1]);
        Assert.NotSame(mine[0], mine[1]);
    }
}
