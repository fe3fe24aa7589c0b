/*
 * Pins down how one EngineLogger turns a numeric level, a state and an optional exception into
 * captured entries: which sinks receive them, in what order and with what text. Levels are plain
 * integers that follow Microsoft's LogLevel, from 0 for Trace to 6 for None. Most tests use a
 * Trace minimum so that filtering can't hide a result, while the threshold tests raise it. Each
 * test reads from its own LogCapture, disposed when the test ends.
 */
using Fenrook.Engine;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;

namespace Lumeno.Client.Core.Tests.Logger;

public sealed class EngineLoggerTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Pairs levels 0 to 6 with and without an exception, 14 cases in all.
    /// </summary>
    public static TheoryData<int, bool> LevelsAndExceptions()
    {
        var data = new TheoryData<int, bool>();
        for (var level = 0; level <= 6; level++)
        {
            data.Add(level, false);
            data.Add(level, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndExceptions))]
    public void Each_level_goes_to_its_sinks(int level, bool withException)
    {
        var logger = new EngineLogger("Game.Sub.Cat", LogLevel.Trace);
        var exception = withException ? new InvalidOperationException("bad") : null;

        logger.Log(level, "boom", exception);

        // The exception's text follows the message on a new line, whichever sink the level leads
        // to.
        var line = withException ? "[Cat] boom\n" + exception : "[Cat] boom";
        var entries = _log.Entries;
        switch (level)
        {
            // Up to level 3 an exception appears only within the text; the exception sink is not
            // used.
            case <= 2:
                Assert.Equal([new LogEntry(LogSink.Info, line, null)], entries);
                break;
            case 3:
                Assert.Equal([new LogEntry(LogSink.Warning, line, null)], entries);
                break;
            // This guarded case must stay ahead of the default, which handles level 4, level 6,
            // and level 5 with an exception.
            case 5 when !withException:
                var only = Assert.Single(entries);
                Assert.Equal(LogSink.Exception, only.Sink);
                Assert.Equal(line, only.Exception!.Message);
                break;
            default:
                if (withException)
                {
                    Assert.Equal(2, entries.Count);
                    // Order matters: the exception object comes before the error line.
                    Assert.Equal(LogSink.Exception, entries[0].Sink);
                    Assert.Same(exception, entries[0].Exception);
                    Assert.Equal(new LogEntry(LogSink.Error, line, null), entries[1]);
                }
                else
                {
                    Assert.Equal([new LogEntry(LogSink.Error, line, null)], entries);
                }

                break;
        }
    }

    [Theory]
    [InlineData("Lumeno.Analytics.Client.Sender.EventProcessor", "[EventProcessor] x")]
    [InlineData("NoDots", "[NoDots] x")]
    [InlineData("Ends.With.", "[] x")]
    [InlineData(".", "[] x")]
    public void Lines_begin_with_the_last_piece_of_the_category(string category, string expected)
    {
        // The prefix is what follows the last dot, so a trailing dot leaves empty brackets and a
        // name without dots is kept whole.
        new EngineLogger(category, LogLevel.Trace).Log(2, "x");

        Assert.Equal([expected], _log.Backend.Lines(LogSink.Info));
    }

    [Fact]
    public void Missing_state_without_exception_reads_null_marker()
    {
        var logger = new EngineLogger("C", LogLevel.Trace);

        // The type arguments are spelled out because null alone gives the compiler nothing to
        // infer; the second call covers a nullable value type.
        logger.Log<string?>(2, null);
        logger.Log<int?>(2, null);

        Assert.Equal(["[C] <NULL>", "[C] <NULL>"], _log.Backend.Lines(LogSink.Info));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Missing_or_empty_state_with_exception_gives_the_exception_text_alone(string? state)
    {
        var exception = new InvalidOperationException("bad");

        new EngineLogger("C", LogLevel.Trace).Log(2, state, exception);

        // Neither the null marker nor a leading line break is added when the exception is the only
        // text.
        Assert.Equal(["[C] " + exception], _log.Backend.Lines(LogSink.Info));
    }

    [Theory]
    [InlineData(LogLevel.Warning, 0, false)]
    [InlineData(LogLevel.Warning, 1, false)]
    [InlineData(LogLevel.Warning, 2, false)]
    [InlineData(LogLevel.Warning, 3, true)]
    [InlineData(LogLevel.Warning, 4, true)]
    [InlineData(LogLevel.Warning, 5, true)]
    [InlineData(LogLevel.Warning, 6, true)]
    [InlineData(LogLevel.Debug, 0, false)]
    [InlineData(LogLevel.Debug, 1, true)]
    [InlineData(LogLevel.Debug, 2, true)]
    [InlineData(LogLevel.None, 5, false)]
    [InlineData(LogLevel.None, 6, true)]
    public void Minimum_level_decides_what_is_written(LogLevel minimum, int level, bool written)
    {
        // A level is written when it is at least the minimum. With None (6) as minimum, level 5 is
        // dropped but level 6 still passes, so None does not silence everything.
        var logger = new EngineLoggerFactory(minimum).CreateLogger("C");

        logger.Log(level, "m");

        Assert.Equal(written, logger.IsEnabled(level));
        Assert.Equal(written ? 1 : 0, _log.Entries.Count);
    }

    [Fact]
    public void Disabled_message_builds_no_text()
    {
        var state = new CountingState();

        new EngineLogger("C", LogLevel.Warning).Log(2, state);

        // The level check must come before the state is converted, which keeps disabled calls from
        // paying for their text.
        Assert.Equal(0, state.Conversions);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Level_none_is_written_to_the_error_sink()
    {
        new EngineLogger("C", LogLevel.Trace).Log(6, "n");

        Assert.Equal([new LogEntry(LogSink.Error, "[C] n", null)], _log.Entries);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_category_is_refused(string? category)
    {
        // Assert.Throws accepts only the exact type, so null must give a plain ArgumentException
        // here, whereas the factory answers null with ArgumentNullException.
        var error = Assert.Throws<ArgumentException>(() => new EngineLogger(category!, LogLevel.Trace));

        Assert.Equal("category should be non-empty string", error.Message);
    }

    [Fact]
    public void Scopes_are_not_supported()
    {
        Assert.Null(new EngineLogger("C", LogLevel.Trace).BeginScope("scope"));
    }

    [Fact]
    public void Errors_of_the_state_text_reach_the_caller()
    {
        var logger = new EngineLogger("C", LogLevel.Trace);

        // The logger must not swallow a failing ToString, so a logging call can throw into the
        // code that makes it.
        Assert.Throws<FormatException>(() => logger.Log(4, new ThrowingState()));
    }

    private sealed class CountingState
    {
        /// <summary>
        /// Counts ToString calls, which shows whether the logger built any text.
        /// </summary>
        public int Conversions { get; private set; }

        public override string ToString()
        {
            Conversions++;
            return "counted";
        }
    }

    private sealed class ThrowingState
    {
        public override string ToString() => throw new FormatException("no text");
    }
}
