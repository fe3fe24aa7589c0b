/*
 * Exercises the save service, the state reader and the state writer against real files, checking
 * the text on disk, the recovery from damaged or partial input, and the log lines left behind. A
 * test takes its own SaveFixture, which supplies the paths, the log and new services. File content
 * has to be in place before NewService is called, so that the read finds it. A further NewService
 * on the same fixture stands for a restart of the game and sees only what reached the disk. The
 * last tests skip the service and call the reader or writer directly.
 */
using System.Text;
using System.Text.RegularExpressions;
using Fenrook.Engine;
using Fenrook.Persistence;

namespace Fenrook.Game.Tests.Shell;

public partial class SaveStateTests
{
    /// <summary>
    /// The backtick and 1 are the arity suffix .NET puts in the name of a generic type, so this
    /// prefix is the same whatever state type the reader is made for.
    /// </summary>
    private const string ReaderPrefix = "[StateReader`1] ";

    /// <summary>
    /// Pins the whole layout: member order, two blanks per level, bare line feeds, an empty map as
    /// {} on one line, and a zero float as 0.0. Renaming or reordering a member of the state breaks
    /// this test, because files already written use these names.
    /// </summary>
    [Fact]
    public void A_fresh_state_is_written_exactly_as_the_format_lays_it_out()
    {
        using var f = new SaveFixture();
        var service = f.NewService();
        service.Save();

        // Raw bytes are needed here, since File.ReadAllText would silently swallow a byte-order
        // mark.
        byte[] bytes = File.ReadAllBytes(f.SavePath);
        Assert.Equal((byte)'{', bytes[0]); // no byte-order mark
        Assert.DoesNotContain((byte)'\r', bytes);
        // The id differs for each new state, so it is taken from the live state and set into the
        // expected text.
        string guid = service.GameState.AnalyticsState.Guid;
        Assert.Matches(GuidPattern(), guid);

        string[] expected =
        [
            "{",
            "  \"PlayerState\": {",
            "    \"CurrentSequentialLevelIndex\": 0,",
            "    \"CharacterUnlockProgress\": {}",
            "  },",
            "  \"AnalyticsState\": {",
            $"    \"Guid\": \"{guid}\",",
            "    \"TimeInGame\": 0.0,",
            "    \"SessionNumber\": 0,",
            "    \"BattlesCompleted\": 0,",
            "    \"HasCompletedFirstLoading\": false",
            "  }",
            "}",
        ];
        // Splitting on the line feed alone also guards the end of the file: a final newline would
        // add an empty last piece and give 14 lines against the 13 expected.
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], lines[i]);
        }
    }

    /// <summary>
    /// Rocketeer is added before archer and must come out first, which a sort that ignores case
    /// would turn round. The second half reads the file back through a new service to show that the
    /// values survive a round trip.
    /// </summary>
    [Fact]
    public void A_map_is_written_one_entry_a_line_six_blanks_deep_in_its_order()
    {
        using var f = new SaveFixture();
        var service = f.NewService();
        var player = service.GameState.PlayerState;
        player.CurrentSequentialLevelIndex = 3;
        player.CharacterUnlockProgress["Rocketeer"] = 40;
        player.CharacterUnlockProgress["archer"] = 100;
        // 12.5 has an exact binary form, so both the text and the value read back can be compared
        // without a tolerance.
        service.GameState.AnalyticsState.TimeInGame = 12.5f;
        service.GameState.AnalyticsState.HasCompletedFirstLoading = true;
        service.Save();

        string text = File.ReadAllText(f.SavePath);
        Assert.Contains("    \"CharacterUnlockProgress\": {\n      \"Rocketeer\": 40,\n      \"archer\": 100\n    }\n", text, StringComparison.Ordinal);
        Assert.Contains("\"TimeInGame\": 12.5,", text, StringComparison.Ordinal);
        Assert.Contains("\"HasCompletedFirstLoading\": true", text, StringComparison.Ordinal);

        var again = f.NewService().GameState;
        Assert.Equal(3, again.PlayerState.CurrentSequentialLevelIndex);
        Assert.Equal(40, again.PlayerState.CharacterUnlockProgress["Rocketeer"]);
        // Keys keep their case and are looked up by it after a read, so a change of comparer would
        // show here.
        Assert.False(again.PlayerState.CharacterUnlockProgress.ContainsKey("rocketeer"));
        Assert.Equal(service.GameState.AnalyticsState.Guid, again.AnalyticsState.Guid);
        Assert.Equal(12.5f, again.AnalyticsState.TimeInGame);
    }

    /// <summary>
    /// A missing file is a normal start and not a fault, hence the empty log. The file appears only
    /// through Save, and two fresh states do not share an id.
    /// </summary>
    [Fact]
    public void First_start_has_a_fresh_state_and_no_file_until_the_first_save()
    {
        using var f = new SaveFixture();
        var service = f.NewService();
        Assert.Equal(0, service.GameState.AnalyticsState.SessionNumber);
        Assert.Empty(service.GameState.PlayerState.CharacterUnlockProgress);
        Assert.False(File.Exists(f.SavePath));
        Assert.Empty(f.Host.Log.Entries);
        Assert.NotEqual(service.GameState.AnalyticsState.Guid, new GameState().AnalyticsState.Guid);
    }

    [Fact]
    public void A_truncated_file_is_logged_kept_as_a_corrupt_copy_and_replaced_by_a_fresh_state()
    {
        using var f = new SaveFixture();
        // The text breaks off inside a property name, after the index 4 was already complete. The
        // index must still come back as 0, so a failed read discards what it had gathered instead
        // of handing out a half-filled state.
        const string cut = "{\n  \"PlayerState\": {\n    \"CurrentSequentialLevelIndex\": 4,\n    \"Charac";
        File.WriteAllText(f.SavePath, cut);

        var service = f.NewService();

        Assert.Equal(0, service.GameState.PlayerState.CurrentSequentialLevelIndex);
        Assert.Matches(GuidPattern(), service.GameState.AnalyticsState.Guid);
        var info = f.Lines(LogSink.Info);
        // The number of info lines is left open, but the read as a whole ends in exactly one error
        // line.
        Assert.NotEmpty(info);
        Assert.All(info, l => Assert.StartsWith(ReaderPrefix + "OnDeserializeError path: ", l, StringComparison.Ordinal));
        var error = Assert.Single(f.Lines(LogSink.Error));
        Assert.StartsWith(ReaderPrefix + "TryReadFile exception ", error, StringComparison.Ordinal);

        // The player's old file is kept before anything can overwrite it.
        string kept = Assert.Single(f.KeptCopies());
        Assert.Equal(cut, File.ReadAllText(kept));
        Assert.Contains(f.Lines(LogSink.Warning), l => l.Contains(kept, StringComparison.Ordinal));
        // Saving after the failure must leave the kept copy alone, and the next start must read
        // the new file, recognised by its id.
        service.Save();
        Assert.Equal(cut, File.ReadAllText(kept));
        Assert.Equal(service.GameState.AnalyticsState.Guid, f.NewService().GameState.AnalyticsState.Guid);
    }

    /// <summary>
    /// Valid JSON with an array at the top, where an object is needed, takes the same road as a
    /// truncated file. The path in the info line is empty because the failure sits at the root.
    /// </summary>
    [Fact]
    public void A_whole_file_of_the_wrong_shape_fails_the_read_and_is_kept()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, "[1, 2]");
        var service = f.NewService();
        Assert.Equal(0, service.GameState.AnalyticsState.SessionNumber);
        Assert.Contains(f.Lines(LogSink.Info), l => l.StartsWith($"{ReaderPrefix}OnDeserializeError path: , exception: ", StringComparison.Ordinal));
        Assert.StartsWith(ReaderPrefix + "TryReadFile exception ", Assert.Single(f.Lines(LogSink.Error)), StringComparison.Ordinal);
        Assert.Single(f.KeptCopies());
        // The old file no longer exists under its save name: it lives on only as the kept copy
        // until the next save writes a new one.
        Assert.False(File.Exists(f.SavePath));
    }

    /// <summary>
    /// None of these counts as an error, yet they differ in what is kept. A file of length 0 holds
    /// nothing worth keeping and gives 0 copies, while the blanks and the word null have content
    /// and give 1 copy each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n ")]
    [InlineData("null")]
    public void An_empty_blank_or_null_file_gives_a_fresh_state(string content)
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, content);
        var service = f.NewService();
        Assert.NotNull(service.GameState.PlayerState);
        Assert.Empty(f.Lines(LogSink.Error));
        Assert.Equal(content.Length > 0 ? 1 : 0, f.KeptCopies().Length);
    }

    /// <summary>
    /// Legacy sits inside a known object and Extra is a whole unknown subtree, so the reader has to
    /// skip at both depths and still reach AnalyticsState behind them. Neither has a place in the
    /// state object, so the next save cannot write them.
    /// </summary>
    [Fact]
    public void An_extra_key_is_read_past_and_dropped_at_the_next_save()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, "{\"PlayerState\": {\"CurrentSequentialLevelIndex\": 2, \"Legacy\": 5}, \"Extra\": {\"a\": 1}, \"AnalyticsState\": {\"Guid\": \"0b0c2f9e-0000-4000-8000-000000000001\"}}");
        var service = f.NewService();
        Assert.Equal(2, service.GameState.PlayerState.CurrentSequentialLevelIndex);
        Assert.Equal("0b0c2f9e-0000-4000-8000-000000000001", service.GameState.AnalyticsState.Guid);
        service.Save();
        string text = File.ReadAllText(f.SavePath);
        Assert.DoesNotContain("Extra", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Legacy", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Absent is not the same as null: a member the file does not mention keeps the value a new
    /// state starts with, and no warning is logged. An explicit null or blank is a gap and is
    /// covered by the next test.
    /// </summary>
    [Fact]
    public void Members_the_file_lacks_keep_their_defaults_and_a_missing_guid_gets_a_new_one()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, "{\"AnalyticsState\": {\"SessionNumber\": 9}}");
        var state = f.NewService().GameState;
        Assert.Equal(9, state.AnalyticsState.SessionNumber);
        Assert.Matches(GuidPattern(), state.AnalyticsState.Guid);
        Assert.NotNull(state.PlayerState.CharacterUnlockProgress);
        Assert.Empty(f.Lines(LogSink.Warning));
    }

    /// <summary>
    /// These files parse without error but leave a state the game could not use, such as a null map
    /// or an index of -3. The good values are meant to survive, so the state is mended in place,
    /// one warning names the repair, and no corrupt copy is made.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerState\": null}", "missing PlayerState")]
    [InlineData("{\"PlayerState\": {\"CharacterUnlockProgress\": null}}", "missing CharacterUnlockProgress")]
    [InlineData("{\"PlayerState\": {\"CurrentSequentialLevelIndex\": -3}}", "negative CurrentSequentialLevelIndex -3")]
    [InlineData("{\"AnalyticsState\": null}", "missing AnalyticsState")]
    [InlineData("{\"AnalyticsState\": {\"Guid\": \"\", \"SessionNumber\": 4}}", "blank Guid")]
    [InlineData("{\"AnalyticsState\": {\"Guid\": null}}", "blank Guid")]
    public void Gaps_in_a_read_state_are_repaired_and_logged(string json, string repair)
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, json);
        var state = f.NewService().GameState;

        Assert.NotNull(state.PlayerState);
        Assert.NotNull(state.PlayerState.CharacterUnlockProgress);
        Assert.True(state.PlayerState.CurrentSequentialLevelIndex >= 0);
        Assert.NotNull(state.AnalyticsState);
        Assert.Matches(GuidPattern(), state.AnalyticsState.Guid);
        var warning = Assert.Single(f.Lines(LogSink.Warning));
        Assert.StartsWith("[GameStateService] Repaired the state read from ", warning, StringComparison.Ordinal);
        Assert.Contains(repair, warning, StringComparison.Ordinal);
        Assert.Empty(f.KeptCopies());
    }

    /// <summary>
    /// The preset wins over save.dat for as long as it exists. Traced: the preset gives 7, the save
    /// writes 8 to save.dat, the next start gives 7 again, and only after the preset is deleted
    /// does the 8 come through.
    /// </summary>
    [Fact]
    public void A_non_empty_preset_is_read_at_every_start_while_saves_go_to_save_dat()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.PresetPath, "{\"PlayerState\": {\"CurrentSequentialLevelIndex\": 7}}");

        var first = f.NewService();
        Assert.Equal(7, first.GameState.PlayerState.CurrentSequentialLevelIndex);
        first.GameState.PlayerState.CurrentSequentialLevelIndex = 8;
        first.Save();
        Assert.Contains("\"CurrentSequentialLevelIndex\": 8", File.ReadAllText(f.SavePath), StringComparison.Ordinal);

        Assert.Equal(7, f.NewService().GameState.PlayerState.CurrentSequentialLevelIndex);
        File.Delete(f.PresetPath);
        Assert.Equal(8, f.NewService().GameState.PlayerState.CurrentSequentialLevelIndex);
    }

    /// <summary>
    /// A preset of zero length counts as absent, so the read falls through to save.dat and its
    /// index 5.
    /// </summary>
    [Fact]
    public void An_empty_preset_is_ignored()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.PresetPath, string.Empty);
        File.WriteAllText(f.SavePath, "{\"PlayerState\": {\"CurrentSequentialLevelIndex\": 5}}");
        Assert.Equal(5, f.NewService().GameState.PlayerState.CurrentSequentialLevelIndex);
    }

    /// <summary>
    /// A preset that cannot be read does not fall back to save.dat: the index is 0 and not the
    /// saved 5. No copy is kept on either side, and the player's own file stays byte for byte the
    /// same in text.
    /// </summary>
    [Fact]
    public void A_broken_preset_gives_a_fresh_state_and_leaves_save_dat_alone()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.PresetPath, "{\"PlayerState\": {");
        const string saved = "{\"PlayerState\": {\"CurrentSequentialLevelIndex\": 5}}";
        File.WriteAllText(f.SavePath, saved);

        var service = f.NewService();

        Assert.Equal(0, service.GameState.PlayerState.CurrentSequentialLevelIndex);
        Assert.Single(f.Lines(LogSink.Error));
        Assert.Equal(saved, File.ReadAllText(f.SavePath));
        Assert.Empty(Directory.GetFiles(f.PackagedDirectory, "*.corrupt*"));
        Assert.Empty(f.KeptCopies());
    }

    /// <summary>
    /// The reset touches memory only. Callers that want it to last must call Save afterwards, or
    /// the next start brings the old player back.
    /// </summary>
    [Fact]
    public void Reset_makes_a_new_player_id_and_writes_nothing_until_saved()
    {
        using var f = new SaveFixture();
        var service = f.NewService();
        service.Save();
        string before = File.ReadAllText(f.SavePath);
        string oldGuid = service.GameState.AnalyticsState.Guid;

        service.ResetGameState();

        Assert.NotEqual(oldGuid, service.GameState.AnalyticsState.Guid);
        Assert.Equal(before, File.ReadAllText(f.SavePath));
        service.Save();
        Assert.Contains(service.GameState.AnalyticsState.Guid, File.ReadAllText(f.SavePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// The service holds the very object it is given, so later changes to that object are changes
    /// to the live state. A null is refused before the old state is let go.
    /// </summary>
    [Fact]
    public void Override_replaces_the_state_and_an_empty_state_is_refused()
    {
        using var f = new SaveFixture();
        var service = f.NewService();
        var other = new GameState();
        service.OverrideState(other);
        Assert.Same(other, service.GameState);
        Assert.Throws<ArgumentNullException>(() => service.GameState = null!);
        Assert.Same(other, service.GameState);
    }

    [Fact]
    public void The_reader_reads_text_and_bytes_too()
    {
        using var f = new SaveFixture();
        var reader = new StateReader<GameState>(f.Loggers);
        Assert.True(reader.TryReadJson("{\"AnalyticsState\": {\"BattlesCompleted\": 3}}", out var fromText));
        Assert.Equal(3, fromText.AnalyticsState.BattlesCompleted);

        // The preamble is put in front by hand to show that bytes starting with a UTF-8 mark are
        // read like bytes without one.
        byte[] withMark = [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{\"AnalyticsState\": {\"BattlesCompleted\": 4}}")];
        Assert.True(reader.TryReadBytes(withMark, out var fromBytes));
        Assert.Equal(4, fromBytes.AnalyticsState.BattlesCompleted);

        Assert.False(reader.TryReadJson("{", out var none));
        Assert.Null(none);
        Assert.StartsWith(ReaderPrefix + "TryReadJson exception ", Assert.Single(f.Lines(LogSink.Error)), StringComparison.Ordinal);
        Assert.False(reader.TryReadBytes([0x7B, 0x22], out _));
        // Index 1 is used because the error from the failed TryReadJson is still in the log at
        // index 0.
        Assert.StartsWith(ReaderPrefix + "TryReadBytes exception ", f.Lines(LogSink.Error)[1], StringComparison.Ordinal);
        Assert.False(reader.TryReadFile(Path.Combine(f.Host.DataDirectory, "missing.dat"), out _));
    }

    /// <summary>
    /// The first write puts a good file in place, so there is something to lose when the second one
    /// throws. Afterwards the target must be unchanged and no temporary file may remain, which the
    /// directory listing confirms.
    /// </summary>
    [Fact]
    public void A_save_that_fails_in_the_middle_leaves_the_old_file_whole()
    {
        using var f = new SaveFixture();
        var path = Path.Combine(f.Host.DataDirectory, "record.dat");
        var writer = new StateWriter<Record>(f.Loggers);
        writer.WriteToFile(path, new Record { First = 1 });
        string good = File.ReadAllText(path);

        var error = Assert.ThrowsAny<Exception>(() => writer.WriteToFile(path, new Record { First = 2, Explode = true }));

        // The message is searched in the full text of the exception, so the check holds whether
        // the serializer passes the IOException on or wraps it.
        Assert.Contains("disk gone", error.ToString(), StringComparison.Ordinal);
        Assert.Equal(good, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Contains(f.Lines(LogSink.Info), l => l.StartsWith("[StateWriter`1] OnSerializeError path: ", StringComparison.Ordinal));
        Assert.Equal(["record.dat"], Directory.GetFiles(f.Host.DataDirectory).Select(Path.GetFileName));
    }

    /// <summary>
    /// Save lets the failure out instead of logging it and carrying on, so its callers have to be
    /// ready for it.
    /// </summary>
    [Fact]
    public void A_failing_save_reaches_its_caller()
    {
        using var f = new SaveFixture();
        var service = f.NewService();
        Directory.CreateDirectory(f.SavePath); // a folder where the file should go
        Assert.ThrowsAny<IOException>(service.Save);
    }

    /// <summary>
    /// Accepts lower-case hex digits in groups of 8-4-4-4-12 and nothing else, so an id in upper
    /// case or in braces fails. The regex generator supplies the body, which is why the class is
    /// partial.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidPattern();

    /// <summary>
    /// Second has only a getter, so it runs while the writer walks the object. With Explode false
    /// it yields 0 and the write completes.
    /// </summary>
    private sealed class Record
    {
        public int First { get; set; }

        public bool Explode { get; set; }

        // Written after First: the failure comes with half of the text already out.
        public int Second => Explode ? throw new IOException("disk gone") : 0;
    }
}
