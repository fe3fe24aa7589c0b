/*
 * Covers what GameStateService does when the save file, its contents or the file system go wrong.
 * A test prepares save.dat in a SaveFixture, builds a service, which reads the file while it is
 * being constructed, and then looks at CanSave, the state, the log and the folder. An unreadable
 * file is moved to a save.dat.corrupt name of its own, or copied there if the move fails; if
 * neither works, CanSave is false and the file is left alone. Damage limited to single members is
 * repaired with defaults, and the file stays in place. FaultyFileSystem makes chosen operations
 * fail by name and path.
 */
using System.Runtime.Versioning;
using Fenrook.Engine;
using Fenrook.Persistence;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

/// <summary>No save is lost: files the game cannot open, full disks, stray files and hostile sizes.</summary>
public class SaveSafetyTests
{
    /// <summary>
    /// The level index of 6 differs from the default 0, so a test can tell a state read from this
    /// text from a fresh one.
    /// </summary>
    private const string Progress = "{\"PlayerState\": {\"CurrentSequentialLevelIndex\": 6}, \"AnalyticsState\": {\"Guid\": \"0b0c2f9e-0000-4000-8000-000000000001\"}}";

    /// <summary>
    /// An account such as root can open the file whatever its mode says, so the test makes sense
    /// only for an ordinary user.
    /// </summary>
    [UnprivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void A_save_the_process_may_not_open_is_moved_aside_before_the_first_save()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, Progress);
        // Without any permission bits the file cannot be opened, but renaming it depends on the
        // rights of the folder, so it can still be moved aside.
        File.SetUnixFileMode(f.SavePath, UnixFileMode.None);

        var service = f.NewService();
        service.Save();

        string kept = Assert.Single(f.KeptCopies());
        // The mode moves along with the file, so read access has to be given back before the test
        // can look at the copy.
        File.SetUnixFileMode(kept, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Progress, File.ReadAllText(kept));
        Assert.NotEqual(Progress, File.ReadAllText(f.SavePath));
    }

    [Theory]
    [InlineData("unauthorized")]
    [InlineData("sharing")]
    public void A_save_that_cannot_be_opened_is_moved_aside_whole(string how)
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, Progress);
        // Only opening save.dat fails. A null from Fault lets a call through, so the move still
        // works and the file is set aside without having been read.
        var files = new FaultyFileSystem { Fault = (op, path) => op == "OpenRead" && path == f.SavePath ? Locked(how) : null };

        var service = f.NewService(files);

        Assert.True(service.CanSave);
        Assert.Equal(0, service.GameState.PlayerState.CurrentSequentialLevelIndex);
        Assert.Equal(Progress, File.ReadAllText(Assert.Single(f.KeptCopies())));
        // The old path is already free when the constructor returns, before any call of Save.
        Assert.False(File.Exists(f.SavePath));
        service.Save();
        // Saving afterwards writes a new save.dat and neither touches the kept copy nor adds a
        // second one.
        Assert.Equal(Progress, File.ReadAllText(Assert.Single(f.KeptCopies())));
    }

    [Fact]
    public void A_save_that_can_be_neither_read_nor_moved_is_never_replaced()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, Progress);
        // With OpenRead failing there are no bytes to copy, and with Move failing the file cannot
        // step aside, so a save would destroy the only copy.
        var files = new FaultyFileSystem
        {
            Fault = (op, path) => (op is "OpenRead" or "Move") && path == f.SavePath ? new UnauthorizedAccessException("denied") : null,
        };

        var service = f.NewService(files);
        service.GameState.PlayerState.CurrentSequentialLevelIndex = 9;
        service.Save();
        service.Save();

        Assert.False(service.CanSave);
        Assert.Equal(Progress, File.ReadAllText(f.SavePath));
        Assert.Empty(f.KeptCopies());
        // Two calls of Save leave a single error line between them, so the log does not fill up as
        // the game goes on saving.
        Assert.Single(f.Lines(LogSink.Error), l => l.Contains("is not saved", StringComparison.Ordinal));
        // The state in memory stays usable: the change is kept for the session although it never
        // reaches the disk.
        Assert.Equal(9, service.GameState.PlayerState.CurrentSequentialLevelIndex);
    }

    [Fact]
    public void Read_bytes_that_cannot_be_moved_are_kept_as_a_copy_and_without_any_the_file_stays()
    {
        using var f = new SaveFixture();
        const string broken = "{\"PlayerState\": {\"Curr";
        File.WriteAllText(f.SavePath, broken);
        // Here the file opens and only its move fails, so the service holds the bytes it read and
        // can write them out as a copy.
        var files = new FaultyFileSystem { Fault = (op, path) => op == "Move" && path == f.SavePath ? new IOException("busy") : null };

        var copied = f.NewService(files);
        Assert.True(copied.CanSave);
        Assert.Equal(broken, File.ReadAllText(Assert.Single(f.KeptCopies())));

        File.Delete(Assert.Single(f.KeptCopies()));
        // Now no new file can be created either, which rules out the copy as well. The first
        // service never saved, so save.dat still holds the broken text for this second start.
        files.Fault = (op, path) => op == "Move" && path == f.SavePath ? new IOException("busy") : op == "Create" ? new IOException("disk full") : null;
        var stuck = f.NewService(files);
        stuck.Save();
        Assert.False(stuck.CanSave);
        Assert.Equal(broken, File.ReadAllText(f.SavePath));
        Assert.Empty(f.KeptCopies());
    }

    [Fact]
    public void Each_unreadable_save_is_kept_under_its_own_name_and_only_the_newest_few()
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.SavePath + ".corrupt"); // the one slot of old builds, in the way
        // Every start meets a new broken file, and there are two more of them than may be kept.
        for (int i = 1; i <= GameStateService.MaxKeptCopies + 2; i++)
        {
            File.WriteAllText(f.SavePath, $"broken {i}");
            f.NewService();
        }

        var kept = f.KeptCopies().Select(File.ReadAllText).ToArray();
        // With a limit of N the loop writes N + 2 files, so the oldest two are dropped and numbers
        // 3 to N + 2 remain. The comparison is in order, so the names of the copies have to sort
        // by age.
        Assert.Equal(Enumerable.Range(3, GameStateService.MaxKeptCopies).Select(i => $"broken {i}"), kept);
    }

    [Fact]
    public void A_folder_named_save_dat_is_reported_at_start()
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.SavePath);
        var service = f.NewService();
        // CanSave says only that saving has not been switched off. The folder is reported once and
        // is neither moved nor deleted.
        Assert.True(service.CanSave);
        var error = Assert.Single(f.Lines(LogSink.Error));
        Assert.Contains(f.SavePath + " is a folder", error, StringComparison.Ordinal);
        Assert.True(Directory.Exists(f.SavePath));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_start()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, Progress);
        File.WriteAllText(f.SavePath + ".tmp", "{\"PlayerState\": {\"Curr");
        var service = f.NewService();
        // The temporary file holds JSON that breaks off, so reading 6 shows that the state came
        // from save.dat and not from the leftover.
        Assert.Equal(6, service.GameState.PlayerState.CurrentSequentialLevelIndex);
        Assert.False(File.Exists(f.SavePath + ".tmp"));
    }

    [Fact]
    public void A_save_whose_move_fails_leaves_the_old_file_and_no_temporary_and_a_good_one_flushes_the_folder()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, Progress);
        var files = new FaultyFileSystem();
        var service = f.NewService(files);

        // The fault is set only after the service has been built, so the start reads normally and
        // just the save fails.
        files.Fault = (op, path) => op == "Move" ? new IOException("device gone") : null;
        service.GameState.PlayerState.CurrentSequentialLevelIndex = 7;
        // A failed write reaches the caller as an exception, unlike an unreadable file at start,
        // which the service deals with itself.
        Assert.Throws<IOException>(service.Save);
        Assert.Equal(Progress, File.ReadAllText(f.SavePath));
        Assert.False(File.Exists(f.SavePath + ".tmp"));

        files.Fault = (_, _) => null;
        // Clearing the record leaves only the calls of the next save to compare.
        files.Calls.Clear();
        service.Save();
        // The order is what protects the save: the data is written under the temporary name, so
        // save.dat changes only through the move, and a kill before that leaves the old file
        // whole. The folder is flushed last, so that the rename itself gets to the disk.
        Assert.Equal(["Create save.dat.tmp", "Move save.dat.tmp", "FlushFolder " + Path.GetFileName(f.Host.DataDirectory)], files.Calls);
        Assert.Equal(7, f.NewService().GameState.PlayerState.CurrentSequentialLevelIndex);
    }

    [Fact]
    public void A_save_file_larger_than_any_real_one_is_not_read_but_kept_aside()
    {
        using var f = new SaveFixture();
        using (var huge = File.Create(f.SavePath))
        {
            // Setting the length gives a file of 64 × 1024 × 1024 = 67,108,864 bytes without the
            // test having to build that much content.
            huge.SetLength(64L * 1024 * 1024);
        }

        // The counter covers the current thread only, which is enough because the service reads
        // the file inside its constructor.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var service = f.NewService();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The bound is a multiple of the reader's own limit and not zero, since a start allocates
        // for other things too.
        Assert.True(allocated < 4 * StateReader<GameState>.MaxFileLength, $"reading allocated {allocated} bytes");
        Assert.Equal(0, service.GameState.PlayerState.CurrentSequentialLevelIndex);
        // The kept file has its full length, so it was set aside whole and not cut down to the
        // limit.
        Assert.Equal(64L * 1024 * 1024, new FileInfo(Assert.Single(f.KeptCopies())).Length);
        Assert.Contains(f.Lines(LogSink.Error), l => l.Contains("was not read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_member_that_cannot_be_read_takes_its_default_and_the_rest_is_kept()
    {
        using var f = new SaveFixture();
        // Five values do not fit their members: a null and a text where numbers belong, a list for
        // the time, and two bad entries in the unlock map. The good values between them show that
        // reading goes on after each failure.
        File.WriteAllText(f.SavePath, """
            {
              "PlayerState": {"CurrentSequentialLevelIndex": null, "CharacterUnlockProgress": {"archer": null, "mage": 40, "rogue": "x"}},
              "AnalyticsState": {"Guid": "0b0c2f9e-0000-4000-8000-000000000001", "SessionNumber": "many", "BattlesCompleted": 12, "TimeInGame": []}
            }
            """);

        var state = f.NewService().GameState;

        Assert.Equal(0, state.PlayerState.CurrentSequentialLevelIndex);
        // Bad entries are dropped one by one: archer and rogue are missing, not stored as 0, and
        // mage keeps its 40.
        Assert.Equal(new Dictionary<string, int> { ["mage"] = 40 }, state.PlayerState.CharacterUnlockProgress);
        Assert.Equal("0b0c2f9e-0000-4000-8000-000000000001", state.AnalyticsState.Guid);
        Assert.Equal(0, state.AnalyticsState.SessionNumber);
        Assert.Equal(12, state.AnalyticsState.BattlesCompleted);
        Assert.Equal(0f, state.AnalyticsState.TimeInGame);

        // Each path runs from the root of the state down to the failed value, with map keys joined
        // by a dot just like members.
        string[] failed =
        [
            "PlayerState.CurrentSequentialLevelIndex", "PlayerState.CharacterUnlockProgress.archer", "PlayerState.CharacterUnlockProgress.rogue",
            "AnalyticsState.SessionNumber", "AnalyticsState.TimeInGame",
        ];
        var info = f.Lines(LogSink.Info);
        // All five repairs share one warning, while the info log has a line for each of them with
        // its exception.
        var warning = Assert.Single(f.Lines(LogSink.Warning));
        Assert.StartsWith("[GameStateService] Repaired the state read from ", warning, StringComparison.Ordinal);
        foreach (string member in failed)
        {
            Assert.Contains(info, l => l.StartsWith($"[StateReader`1] OnDeserializeError path: {member}, exception: ", StringComparison.Ordinal));
            Assert.Contains($"unreadable {member} left at its default", warning, StringComparison.Ordinal);
        }

        // A repaired file counts as read, so there is no error and no copy is set aside.
        Assert.Empty(f.Lines(LogSink.Error));
        Assert.Empty(f.KeptCopies());
    }

    /// <summary>
    /// The rows put a list where a record belongs, a list where a map belongs, a number above the
    /// int maximum of 2,147,483,647, and a record where a plain value belongs. The path names the
    /// smallest part that failed, so in the second row only the map is lost and not the whole
    /// player state.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerState\": [], \"AnalyticsState\": {\"SessionNumber\": 5}}", "PlayerState")]
    [InlineData("{\"PlayerState\": {\"CharacterUnlockProgress\": [1]}, \"AnalyticsState\": {\"SessionNumber\": 5}}", "PlayerState.CharacterUnlockProgress")]
    [InlineData("{\"PlayerState\": {\"CurrentSequentialLevelIndex\": 99999999999}, \"AnalyticsState\": {\"SessionNumber\": 5}}", "PlayerState.CurrentSequentialLevelIndex")]
    [InlineData("{\"PlayerState\": {}, \"AnalyticsState\": {\"SessionNumber\": 5, \"HasCompletedFirstLoading\": {}}}", "AnalyticsState.HasCompletedFirstLoading")]
    public void A_sub_record_of_the_wrong_shape_takes_its_default_and_the_rest_is_kept(string json, string member)
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, json);

        var state = f.NewService().GameState;

        Assert.Equal(5, state.AnalyticsState.SessionNumber);
        // Even when the whole PlayerState is unreadable, its default comes with a map, so game
        // code need not check for null.
        Assert.NotNull(state.PlayerState.CharacterUnlockProgress);
        Assert.Contains($"unreadable {member} left at its default", Assert.Single(f.Lines(LogSink.Warning)), StringComparison.Ordinal);
        Assert.Empty(f.KeptCopies());
    }

    [Fact]
    public void Mutated_save_files_never_stop_the_start_and_are_kept_whenever_they_are_not_read()
    {
        using var f = new SaveFixture();
        var good = f.NewService();
        // The entries make the seed file longer and give the mutations keys and numbers inside a
        // map to hit.
        for (int i = 0; i < 12; i++)
        {
            good.GameState.PlayerState.CharacterUnlockProgress["character_" + i] = i * 8;
        }

        good.Save();
        byte[] seed = File.ReadAllBytes(f.SavePath);
        // Mostly bytes that mean something in JSON: digits, signs, quotes, brackets and letters of
        // null. The literal is UTF-8, so its last character adds the two bytes C3 and BF.
        byte[] hostile = "09-eE.\"{}[]:,nul\u0000\u00ff"u8.ToArray();
        // The fixed seed repeats the same sequence of choices, which helps to reproduce a failing
        // round.
        var random = new Random(1103);
        for (int i = 0; i < 1500; i++)
        {
            byte[] data = (byte[])seed.Clone();
            // The upper bound is exclusive, so each file gets one to three changes, and two of
            // them may hit the same place.
            for (int m = random.Next(1, 4); m > 0; m--)
            {
                int at = random.Next(data.Length);
                // One change in three takes any byte value; the others pick from the list above,
                // which is likelier to break the structure than a random byte.
                data[at] = random.Next(3) == 0 ? (byte)random.Next(256) : hostile[random.Next(hostile.Length)];
            }

            File.WriteAllBytes(f.SavePath, data);
            var service = f.NewService();

            Assert.NotNull(service.GameState.PlayerState.CharacterUnlockProgress);
            Assert.NotNull(service.GameState.AnalyticsState.Guid);
            // With the real file system a bad file can be moved aside, so no mutation may switch
            // saving off.
            Assert.True(service.CanSave);
            // Whether the file is still in place tells how it was judged, since the service moves
            // away what it could not read.
            if (File.Exists(f.SavePath))
            {
                // Still there: it was read, so it holds the state the game now plays on.
                Assert.Equal(data, File.ReadAllBytes(f.SavePath));
                Assert.DoesNotContain(f.Lines(LogSink.Error), l => l.Contains("TryReadFile exception", StringComparison.Ordinal));
            }
            else
            {
                // The copy must match byte for byte. Older rounds leave copies too, so any of the
                // kept ones may be the match.
                Assert.Contains(f.KeptCopies(), c => File.ReadAllBytes(c).AsSpan().SequenceEqual(data));
            }

            // The log is emptied after each round, so the check for a read error above sees the
            // lines of one start only.
            f.Host.Log.Clear();
        }
    }

    /// <summary>
    /// Gives the two kinds of failure that opening a file can end in: sharing stands for an
    /// IOException, and any other text gives an UnauthorizedAccessException. The service has to
    /// treat both alike.
    /// </summary>
    private static Exception Locked(string how) => how == "sharing"
        ? new IOException("The process cannot access the file because it is being used by another process.")
        : new UnauthorizedAccessException("Access to the path is denied.");
}
