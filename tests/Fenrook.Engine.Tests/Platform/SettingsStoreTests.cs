/*
 * Checks that SettingsStore keeps typed values across restarts and survives files it cannot read,
 * parse or move. Tests work in a temporary folder of their own, either through a TestHost that
 * uses it as data directory or with a store opened directly on a path. Opening a second store on
 * the same path is how they see what reached the disk. Failures come from damaged text, from Unix
 * file modes or from a FaultyFileSystem that refuses chosen operations, and a failed load must
 * give an empty store and one logged error.
 */
using System.Runtime.Versioning;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder,
    /// which Dispose deletes. Hosts declared inside a test are disposed before that.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fenrook-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Round_trip_across_a_restart_of_the_host()
    {
        // The block ends the first host before the second one starts on the same folder, so the
        // values can only come from the file.
        using (var host = new TestHost(dataDirectory: _folder))
        {
            var settings = SettingsStore.For(host.Engine);
            settings.SetInt("PlayerInputMode", 2);
            settings.SetFloat("Volume", 0.1f);
            settings.SetString("ForcedLevel", "levels/Level03");
            settings.SetString("Empty", string.Empty);
            settings.Save();
        }

        using (var host = new TestHost(dataDirectory: _folder))
        {
            var settings = SettingsStore.For(host.Engine);
            Assert.Equal(2, settings.GetInt("PlayerInputMode"));
            // Exact equality: 0.1f has no exact binary form, so the file must hold enough digits
            // to give back the same float.
            Assert.Equal(0.1f, settings.GetFloat("Volume"));
            Assert.Equal("levels/Level03", settings.GetString("ForcedLevel"));
            Assert.True(settings.HasKey("Empty"));
            // The fallback "x" must not show up, because the key was stored.
            Assert.Equal(string.Empty, settings.GetString("Empty", "x"));
        }
    }

    [Fact]
    public void Changes_are_saved_on_quit()
    {
        // Save is never called here; disposing the host has to write the change.
        using (var host = new TestHost(dataDirectory: _folder))
        {
            SettingsStore.Current.SetInt("SkipMatchmaking", 1);
            host.Step();
        }

        using var again = new TestHost(dataDirectory: _folder);
        Assert.Equal(1, SettingsStore.Current.GetInt("SkipMatchmaking"));
    }

    [Fact]
    public void Quit_through_the_application_event_writes_the_file_before_teardown()
    {
        using var host = new TestHost(dataDirectory: _folder);
        var settings = SettingsStore.For(host.Engine);
        settings.SetInt("A", 1);
        bool fileExistedAtQuit = false;
        host.Engine.Application.Quitting += () => fileExistedAtQuit = true;
        // Disposes the engine directly, and the using declaration disposes the host afterwards, so
        // host teardown must cope with an engine that is already gone.
        host.Engine.Dispose();
        Assert.True(fileExistedAtQuit);
        Assert.True(File.Exists(Path.Combine(_folder, SettingsStore.FileName)));
        Assert.False(settings.HasUnsavedChanges);
    }

    [Fact]
    public void Defaults_for_absent_keys_and_for_other_types()
    {
        var settings = new SettingsStore(Path.Combine(_folder, "s.json"));
        Assert.Equal(0, settings.GetInt("Nope"));
        Assert.Equal(7, settings.GetInt("Nope", 7));
        Assert.Equal(string.Empty, settings.GetString("Nope"));
        settings.SetString("Mode", "2");
        // Values are typed and not converted: the text "2" read as an int gives the fallback −1.
        Assert.Equal(-1, settings.GetInt("Mode", -1));
        // A key holds one value of one type, so setting an int replaces the text, and GetString
        // falls back from here on.
        settings.SetInt("Mode", 2);
        Assert.Equal("none", settings.GetString("Mode", "none"));
        Assert.Equal(2, settings.GetInt("Mode"));
    }

    [Fact]
    public void Delete_and_delete_all()
    {
        string path = Path.Combine(_folder, "s.json");
        var settings = new SettingsStore(path);
        settings.SetInt("A", 1);
        settings.SetInt("B", 2);
        settings.DeleteKey("A");
        Assert.False(settings.HasKey("A"));
        settings.Save();
        // A new store reads the file again, so this checks the saved state and not the memory of
        // the first store.
        Assert.False(new SettingsStore(path).HasKey("A"));
        Assert.True(new SettingsStore(path).HasKey("B"));
        settings.DeleteAll();
        settings.Save();
        Assert.False(new SettingsStore(path).HasKey("B"));
    }

    [Fact]
    public void Unsaved_changes_are_lost_without_save_or_quit()
    {
        string path = Path.Combine(_folder, "s.json");
        new SettingsStore(path).SetInt("A", 1);
        Assert.False(new SettingsStore(path).HasKey("A"));
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, a bare number where an object naming the type
    /// is expected, and an object with a type the store does not know. A valid entry looks like {
    /// "A": { "int": 5 } }.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "A": 5 }""")]
    [InlineData("""{ "A": { "double": 5 } }""")]
    public void A_damaged_file_starts_empty_logs_and_keeps_a_copy(string text)
    {
        using var host = new TestHost(dataDirectory: _folder);
        string path = Path.Combine(_folder, SettingsStore.FileName);
        // Written after the host has started, so the host's startup cannot have read the file.
        File.WriteAllText(path, text);
        var settings = new SettingsStore(path);
        Assert.False(settings.HasKey("A"));
        Assert.Equal(1, host.Log.Count(LogSink.Error, m => m.Contains(path, StringComparison.Ordinal)));
        Assert.Equal(text, File.ReadAllText(path + ".corrupt"));
    }

    [UnprivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_the_process_may_not_read_is_moved_aside_and_the_store_starts_empty()
    {
        using var host = new TestHost(dataDirectory: _folder);
        string path = Path.Combine(_folder, SettingsStore.FileName);
        File.WriteAllText(path, """{ "A": { "int": 5 } }""");
        // The content is valid, so the load can fail only through the missing read permission.
        // That does not bind root, so the test needs an unprivileged process. Renaming depends on
        // the rights of the folder, which is why the file can still be moved aside.
        File.SetUnixFileMode(path, UnixFileMode.None);

        var settings = new SettingsStore(path);

        Assert.False(settings.HasKey("A"));
        Assert.Equal(1, host.Log.Count(LogSink.Error));
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [UnprivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void A_truncated_file_in_a_read_only_folder_starts_empty()
    {
        using var host = new TestHost();
        string folder = Path.Combine(_folder, "locked");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, SettingsStore.FileName);
        File.WriteAllText(path, """{ "A": { "in""");
        // Read and execute let the store open the file, but without write permission nothing in
        // the folder can be created or renamed, so no .corrupt copy can be kept.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.False(new SettingsStore(path).HasKey("A"));
            Assert.Equal(1, host.Log.Count(LogSink.Error));
        }
        finally
        {
            // Restores write permission even when an assertion fails; otherwise Dispose could not
            // delete the folder's content.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// The first value is only a description used in the exception text. The second lists the
    /// operations to refuse, separated by spaces.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "unreadable, moved aside", "OpenRead" },
        { "unreadable, and the move is refused too", "OpenRead Move" },
        { "damaged, in a read-only folder", "Move Create" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Any_failure_to_read_or_keep_the_file_leaves_an_empty_store_logged_once(string what, string failing)
    {
        using var host = new TestHost(dataDirectory: _folder);
        string path = Path.Combine(_folder, SettingsStore.FileName);
        // When OpenRead is refused the content is valid, so the refusal alone causes the failure.
        // Otherwise the text is cut off, so that the load fails in parsing and goes on to the
        // refused Move and Create.
        File.WriteAllText(path, failing.Contains("OpenRead", StringComparison.Ordinal) ? """{ "A": { "int": 5 } }""" : """{ "A": { "in""");
        var failures = failing.Split(' ');
        // The Fault callback returns the exception to throw for a listed operation, or null to let
        // it go through.
        var files = new FaultyFileSystem
        {
            Fault = (op, p) => failures.Contains(op) ? new UnauthorizedAccessException($"{what}: {op} denied") : null,
        };

        var settings = new SettingsStore(path, files);

        Assert.False(settings.HasKey("A"));
        Assert.Equal(1, host.Log.Count(LogSink.Error, m => m.Contains(path, StringComparison.Ordinal)));
        // The copy exists exactly when Move was allowed, which is true for the first case and
        // false for the other two.
        Assert.Equal(!failures.Contains("Move"), File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_corrupt_copy_that_is_a_folder_does_not_stop_the_start()
    {
        using var host = new TestHost(dataDirectory: _folder);
        string path = Path.Combine(_folder, SettingsStore.FileName);
        File.WriteAllText(path, "{ not json");
        // A folder already occupies the name of the copy, so the damaged file cannot be moved
        // there. It has to stay in place with its text unchanged.
        Directory.CreateDirectory(path + ".corrupt");

        Assert.False(new SettingsStore(path).HasKey("A"));
        Assert.Equal(1, host.Log.Count(LogSink.Error));
        Assert.Equal("{ not json", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_larger_than_any_real_one_is_not_read_but_moved_aside()
    {
        using var host = new TestHost(dataDirectory: _folder);
        string path = Path.Combine(_folder, SettingsStore.FileName);
        using (var huge = File.Create(path))
        {
            // Sets the length without writing any data, so the test itself needs no 200 MiB
            // buffer.
            huge.SetLength(200L * 1024 * 1024);
        }

        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure. The host and the file are created beforehand to keep them out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var settings = new SettingsStore(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(settings.HasKey("A"));
        Assert.True(allocated < 4 * SettingsStore.MaxFileLength, $"loading allocated {allocated} bytes");
        Assert.Equal(200L * 1024 * 1024, new FileInfo(path + ".corrupt").Length);
        Assert.Equal(1, host.Log.Count(LogSink.Error));
    }

    [Fact]
    public void A_save_flushes_before_the_move_and_removes_the_temporary_file_it_could_not_move()
    {
        string path = Path.Combine(_folder, SettingsStore.FileName);
        var files = new FaultyFileSystem();
        var settings = new SettingsStore(path, files);
        settings.SetInt("A", 1);
        settings.Save();
        // The new content goes to a temporary file that is then renamed over the real one, so a
        // failure before the rename leaves the old file intact. The folder is flushed last,
        // because the rename is a change to the folder. Other recorded calls are filtered out.
        Assert.Equal(["Create settings.json.tmp", "Move settings.json.tmp", "FlushFolder " + Path.GetFileName(_folder)], files.Calls.Where(c => c.StartsWith("Create ", StringComparison.Ordinal) || c.StartsWith("Move", StringComparison.Ordinal) || c.StartsWith("Flush", StringComparison.Ordinal)));

        files.Fault = (op, _) => op == "Move" ? new IOException("device gone") : null;
        settings.SetInt("A", 2);
        // A failed save reaches the caller as an exception. The temporary file must be gone and
        // the real file must still hold 1, although the store in memory was set to 2.
        Assert.Throws<IOException>(settings.Save);
        Assert.Equal([path], Directory.GetFiles(_folder));
        Assert.Equal(1, new SettingsStore(path).GetInt("A"));
    }

    [Fact]
    public void Saving_leaves_no_temporary_file()
    {
        // The folder "sub" does not exist yet, so Save has to create it.
        string path = Path.Combine(_folder, "sub", "s.json");
        var settings = new SettingsStore(path);
        settings.SetFloat("F", 1.25f);
        settings.Save();
        Assert.Equal([path], Directory.GetFiles(Path.Combine(_folder, "sub")));
    }
}
