using Mendland.CommitLoop;

namespace Mendland.Engine.Tests.Services;

/// <summary>
/// A real process earns, buys from the workshop and sells back in a tight loop and is killed at
/// random moments; after every kill the file must read whole, and its money plus the prices of
/// what it owns must be what it earned: a purchase keeps both its payment and its upgrade, or neither.
/// </summary>
public sealed class WorkshopKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_shopper_killed_at_random_moments_never_pays_without_the_upgrade_or_gets_it_unpaid()
    {
        var (kills, owning, faults) = KillLoop.RandomShopKills(_folder.Path, kills: 120, lanes: 4, seed: 5);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(120, kills);

        // The kills found files that had bought something, not only rewards.
        Assert.True(owning > 0, $"{owning} of {kills} kills left a file that owned anything");
    }
}
