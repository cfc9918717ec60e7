/*
 * Pins down the contract of the settings stores: integers under string keys, groups of writes that
 * are kept or undone as a whole, and a file that survives damage and failed saves. Theories that
 * take a store kind run the same steps against the memory store and the file store, and the rest
 * deal with one of them. File tests write through one store and then open another over the same
 * folder, because only a new store shows what reached the disk. The folder, the diagnostics log
 * and the standing clock are fields, shared by the stores a test opens; xUnit builds a new
 * instance of the class for each test case, so nothing carries over between them.
 */
using System.Diagnostics;
using System.Text;
using Mendland.Engine.Services;

namespace Mendland.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The time part is ManualTime's start, 2031-04-05 06:07:08.009 UTC, written without
    /// separators. The clock stands still, so the name is known in advance; changing that start
    /// means changing this text.
    /// </summary>
    private const string AsideName = "settings.json.corrupt-20310405T060708009Z";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Stores opened in the same test report into this one log, so the line counts below cover them
    /// together.
    /// </summary>
    private readonly DiagnosticsLog _diagnostics = DiagnosticsLog.InMemory();
    private readonly ManualTime _time = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> StoreKinds => new() { "memory", "file" };

    /// <summary>
    /// A second call with "file" reads back what an earlier store saved, but with "memory" it
    /// starts an empty store. That is why the theories reopen only the file kind.
    /// </summary>
    private ISettingsStore Open(string kind) =>
        kind == "memory" ? new MemorySettingsStore() : new FileSettingsStore(_folder.Path, _diagnostics, _time);

    private FileSettingsStore OpenFile() => new(_folder.Path, _diagnostics, _time);

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void An_absent_key_reads_zero_and_a_written_key_reads_back_its_value(string kind)
    {
        ISettingsStore store = Open(kind);

        Assert.False(store.HasKey("Level"));
        Assert.Equal(0, store.GetInt("Level"));

        store.SetInt("Level", 7);
        store.SetInt("Money", int.MinValue);
        // Writing a key again replaces its value, so the last write, 8, is what reads back.
        store.SetInt("Level", 8);

        Assert.True(store.HasKey("Level"));
        Assert.Equal(8, store.GetInt("Level"));
        Assert.Equal(int.MinValue, store.GetInt("Money"));
        Assert.False(store.HasKey("Sound"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_null_or_empty_key_is_refused(string kind)
    {
        ISettingsStore store = Open(kind);

        // Assert.Throws wants the exact type, not a derived one: null must give
        // ArgumentNullException, and an empty key a plain ArgumentException.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        Assert.Throws<ArgumentException>(() => store.GetInt(""));
    }

    [Fact]
    public void Values_survive_a_new_store_over_the_same_folder()
    {
        var first = OpenFile();
        // A stored 0 reads the same as an absent key, so only HasKey can show that it was saved.
        first.SetInt("Money", 0);
        first.SetInt("Level", 1);
        first.SetInt("Big", int.MaxValue);
        first.SetInt("Small", int.MinValue);

        var second = OpenFile();

        Assert.True(second.HasKey("Money"));
        Assert.Equal(0, second.GetInt("Money"));
        Assert.Equal(1, second.GetInt("Level"));
        Assert.Equal(int.MaxValue, second.GetInt("Big"));
        Assert.Equal(int.MinValue, second.GetInt("Small"));
        Assert.Empty(_diagnostics.Lines);
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        var store = OpenFile();
        store.SetInt("Level", 2);
        store.SetInt("Sound", 0);

        Assert.Equal(["settings.json"], _folder.FileNames());
        // The exact text fixes the indentation, the key order and the final newline. Line endings
        // are made alike first, so the check does not depend on the platform's own.
        Assert.Equal("{\n  \"Level\": 2,\n  \"Sound\": 0\n}\n", File.ReadAllText(_folder.File("settings.json")).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_run_is_ignored_and_replaced()
    {
        OpenFile().SetInt("Level", 4);
        // Stands for a save cut off before its rename: the real file is whole and the temporary
        // one is not. The store must read the former, and its next save must get past the latter.
        File.WriteAllText(_folder.File("settings.json.tmp"), "{ half writ");

        var store = OpenFile();
        Assert.Equal(4, store.GetInt("Level"));
        store.SetInt("Level", 5);

        Assert.Equal(["settings.json"], _folder.FileNames());
        Assert.Equal(5, OpenFile().GetInt("Level"));
    }

    [Fact]
    public void A_file_written_by_hand_with_a_byte_order_mark_is_read()
    {
        File.WriteAllText(_folder.File("settings.json"), "{ \"Level\": 3, \"FTUE\": 1 }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = OpenFile();

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(1, store.GetInt("FTUE"));
        // No path kept aside means that the mark at the start was not taken for corruption.
        Assert.Null(store.KeptAsidePath);
    }

    /// <summary>
    /// Each row must be refused as a whole file, with no partial reading: "cut short" holds a
    /// complete Level of 3, yet the store must start without it. The two Int32 rows are one step
    /// beyond the limits, 2147483647 and -2147483648.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty file", [] },
        { "not JSON", "Level=3"u8.ToArray() },
        { "cut short", "{ \"Level\": 3, "u8.ToArray() },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "a number", "12"u8.ToArray() },
        { "a fraction", "{ \"Level\": 1.5 }"u8.ToArray() },
        { "above Int32", "{ \"Level\": 2147483648 }"u8.ToArray() },
        { "below Int32", "{ \"Money\": -2147483649 }"u8.ToArray() },
        { "a text value", "{ \"Level\": \"3\" }"u8.ToArray() },
        { "a nested object", "{ \"Level\": { \"n\": 3 } }"u8.ToArray() },
        { "a key twice", "{ \"Level\": 1, \"Level\": 2 }"u8.ToArray() },
        { "not UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_reported_once_and_the_store_starts_empty(string what, byte[] content)
    {
        // The label only names the row in the test results; the discard marks it as deliberately
        // not used.
        _ = what;
        File.WriteAllBytes(_folder.File("settings.json"), content);

        var store = OpenFile();

        Assert.False(store.HasKey("Level"));
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(_folder.File(AsideName), store.KeptAsidePath);
        // Compared as bytes, because some rows are not valid text and decoding could hide a
        // change.
        Assert.Equal(content, File.ReadAllBytes(_folder.File(AsideName)));
        Assert.Equal(0, store.GetInt("Money"));
        // These writes make a new settings file after the damaged one has been moved. They must
        // neither add a second report nor touch the copy kept aside.
        store.SetInt("Level", 1);
        store.SetInt("Money", 5);

        string report = Assert.Single(_diagnostics.Lines);
        Assert.Contains(AsideName, report, StringComparison.Ordinal);
        // FileNames sorts by ordinal order, where a name comes before a longer one that starts
        // with it.
        Assert.Equal(["settings.json", AsideName], _folder.FileNames());
        Assert.Equal(content, File.ReadAllBytes(_folder.File(AsideName)));
        Assert.Equal(5, OpenFile().GetInt("Money"));
    }

    [Fact]
    public void A_second_corruption_at_the_same_moment_is_kept_under_a_name_of_its_own()
    {
        // Each opening moves the broken file away, so the next write creates a new one. As the
        // clock does not move, all three want the same name, and a counter tells them apart: no
        // suffix, then -1, then -2. No earlier copy may be overwritten.
        File.WriteAllText(_folder.File("settings.json"), "first broken");
        _ = OpenFile();
        File.WriteAllText(_folder.File("settings.json"), "second broken");
        var second = OpenFile();
        File.WriteAllText(_folder.File("settings.json"), "third broken");
        _ = OpenFile();

        Assert.Equal(_folder.File(AsideName + "-1"), second.KeptAsidePath);
        Assert.Equal("first broken", File.ReadAllText(_folder.File(AsideName)));
        Assert.Equal("second broken", File.ReadAllText(_folder.File(AsideName + "-1")));
        Assert.Equal("third broken", File.ReadAllText(_folder.File(AsideName + "-2")));
        Assert.Equal(3, _diagnostics.Lines.Count);
    }

    [Fact]
    public void A_settings_path_that_cannot_be_moved_aside_is_left_alone_and_the_values_live_in_memory()
    {
        // A folder with something in it takes the place of the settings file, so there is no file
        // to read and none can be renamed over it.
        Directory.CreateDirectory(_folder.File("settings.json"));
        File.WriteAllText(Path.Combine(_folder.File("settings.json"), "inside"), "keep me");

        var store = OpenFile();
        store.SetInt("Level", 2);

        // The write above did not throw: the store goes on with its values in memory, and
        // IsPersistent is how a caller learns that they will not last.
        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_folder.File("settings.json"), "inside")));
        Assert.Single(_diagnostics.Lines);
    }

    [Fact]
    public void A_failing_write_is_reported_once_keeps_the_value_and_the_next_write_tries_again()
    {
        var store = OpenFile();
        store.SetInt("Level", 1);
        // A folder in the temporary file's place makes every save fail, even for a superuser.
        Directory.CreateDirectory(_folder.File("settings.json.tmp"));

        // Both saves fail, but neither throws and only the first is reported. Memory moves on to 3
        // while the file stays at 1, the last value saved before the folder was put there.
        store.SetInt("Level", 2);
        store.SetInt("Level", 3);

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Single(_diagnostics.Lines);
        Assert.Equal(1, OpenFile().GetInt("Level"));

        Directory.Delete(_folder.File("settings.json.tmp"));
        // With the obstacle gone, an ordinary write is enough to save again; the store does not
        // need to be reopened.
        store.SetInt("Level", 4);
        Assert.Equal(4, OpenFile().GetInt("Level"));
    }

    [Fact]
    public void The_memory_store_records_every_write_in_order()
    {
        // The starting values count as already there, so Writes below lists only the two later
        // calls.
        var store = new MemorySettingsStore([new("Level", 3)]);
        store.SetInt("Money", 0);
        store.SetInt("Level", 4);

        Assert.Equal(4, store.GetInt("Level"));
        Assert.False(store.HasKey("Sound"));
        Assert.Equal([new("Money", 0), new("Level", 4)], store.Writes);
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_committed_group_is_stored_in_one_write_in_the_order_of_its_calls(string kind)
    {
        ISettingsStore store = Open(kind);
        store.SetInt("Money", 10);
        using (var group = store.BeginGroup())
        {
            store.SetInt("Money", 50);
            store.SetInt("Level", 2);
            // Money is written twice in the group. Readers get the last value, 60, but the memory
            // store's record keeps all three calls in order.
            store.SetInt("Money", 60);
            Assert.Equal(60, store.GetInt("Money"));
            if (kind == "file")
            {
                // Another reader of the file sees none of the group before its commit.
                var outside = OpenFile();
                Assert.Equal(10, outside.GetInt("Money"));
                Assert.False(outside.HasKey("Level"));
            }

            group.Commit();
        }

        Assert.Equal((60, 2), (store.GetInt("Money"), store.GetInt("Level")));
        if (store is MemorySettingsStore memory)
        {
            // A write outside a group counts as a commit of its own, hence one write for the first
            // commit and three for the group.
            Assert.Equal([1, 3], memory.Commits.Select(c => c.Count));
            Assert.Equal([new("Money", 50), new("Level", 2), new("Money", 60)], memory.Commits[1]);
        }
        else
        {
            var reopened = OpenFile();
            Assert.Equal((60, 2), (reopened.GetInt("Money"), reopened.GetInt("Level")));
            Assert.Equal(["settings.json"], _folder.FileNames());
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_group_ended_by_an_exception_is_undone_and_stores_nothing(string kind)
    {
        ISettingsStore store = Open(kind);
        store.SetInt("Money", 10);

        void CountTheReward()
        {
            // The exception leaves through this using, which disposes the group without a commit,
            // and that is what undoes its writes.
            using var group = store.BeginGroup();
            store.SetInt("Money", 99);
            store.SetInt("Level", 5);
            throw new InvalidOperationException("the reward could not be counted");
        }

        Assert.Throws<InvalidOperationException>(CountTheReward);

        Assert.Equal(10, store.GetInt("Money"));
        Assert.False(store.HasKey("Level"));
        // This later save writes the file again. If undone values were still held anywhere, 99 or
        // Level would reach the disk with it.
        store.SetInt("Sound", 1);
        if (kind == "file")
        {
            var reopened = OpenFile();
            Assert.Equal((10, false, 1), (reopened.GetInt("Money"), reopened.HasKey("Level"), reopened.GetInt("Sound")));
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Nested_groups_store_once_at_the_outermost_commit_and_an_undone_inner_group_drops_only_its_writes(string kind)
    {
        ISettingsStore store = Open(kind);
        using (var outer = store.BeginGroup())
        {
            store.SetInt("Money", 1);
            using (var kept = store.BeginGroup())
            {
                store.SetInt("Level", 2);
                // Committing an inner group only hands its writes to the outer one. The file check
                // further down, made after this commit, must still find nothing.
                kept.Commit();
            }

            // This group is disposed without a commit, so FTUE disappears and Money goes back to
            // 1, the outer group's value, rather than to absent.
            using (store.BeginGroup())
            {
                store.SetInt("FTUE", 3);
                store.SetInt("Money", 4);
            }

            if (kind == "file")
            {
                Assert.False(OpenFile().HasKey("Money"));
            }

            outer.Commit();
        }

        ISettingsStore check = kind == "file" ? OpenFile() : store;
        Assert.Equal((1, 2, false), (check.GetInt("Money"), check.GetInt("Level"), check.HasKey("FTUE")));
        if (store is MemorySettingsStore memory)
        {
            // Assert.Single shows that there was one commit in total. It holds the outer write and
            // the kept inner one; the undone writes leave no trace in it.
            Assert.Equal([new("Money", 1), new("Level", 2)], Assert.Single(memory.Commits));
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_group_cannot_be_committed_around_an_open_one_or_twice_and_undoing_it_undoes_the_inner_one(string kind)
    {
        ISettingsStore store = Open(kind);
        store.SetInt("Money", 7);
        // The groups are not in using statements because the test ends them in the wrong order on
        // purpose, the outer one first.
        var outer = store.BeginGroup();
        store.SetInt("Money", 8);
        var inner = store.BeginGroup();
        store.SetInt("Level", 9);

        // The refused commit does not end the outer group, so it can still be disposed, which
        // takes Money from 8 back to 7.
        Assert.Throws<InvalidOperationException>(outer.Commit);
        outer.Dispose();

        Assert.True(inner.IsEnded);
        Assert.Throws<InvalidOperationException>(inner.Commit);
        // Disposing a group that has already ended must do nothing. Callers with nested using
        // blocks reach this whenever an outer group ends first.
        inner.Dispose();
        Assert.Equal((7, false), (store.GetInt("Money"), store.HasKey("Level")));

        // A group with no writes may be committed, but only once. The write after it must reach
        // the file, which shows that no group was left open to hold it back.
        var next = store.BeginGroup();
        next.Commit();
        Assert.Throws<InvalidOperationException>(next.Commit);
        store.SetInt("Level", 1);
        ISettingsStore check = kind == "file" ? OpenFile() : store;
        Assert.Equal((7, 1), (check.GetInt("Money"), check.GetInt("Level")));
    }

    [SkippableFact]
    public void The_folder_is_synced_after_the_rename_where_the_platform_can()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "syncing a folder is a Linux call here");
        Assert.True(UnixFiles.SyncFolder(_folder.Path));
        // A folder that cannot be synced gives false rather than an exception.
        Assert.False(UnixFiles.SyncFolder(_folder.File("no-such-folder")));
    }

    [SkippableFact]
    public void A_named_pipe_in_place_of_the_file_is_refused_at_once_and_left_alone()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with mkfifo");
        string fifo = _folder.File("settings.json");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // Opening a named pipe for reading normally blocks until a writer appears. On another
        // thread, a store that waits fails this test after ten seconds instead of hanging the run.
        var opening = Task.Run(OpenFile);
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), "opening the store does not wait on the pipe");
        var store = opening.Result;
        store.SetInt("Level", 2);

        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("Level"));
        // The pipe must still be a pipe: neither read, replaced by a save, nor moved aside as a
        // corrupt file would be. The folder listing below confirms that there is no second entry.
        Assert.Equal(PathKind.Special, UnixFiles.KindOf(fifo));
        Assert.Contains("not a regular file", Assert.Single(_diagnostics.Lines), StringComparison.Ordinal);
        Assert.Equal(["settings.json"], _folder.FileNames());
    }
}
