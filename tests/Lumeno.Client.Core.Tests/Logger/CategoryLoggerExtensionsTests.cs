/*
 * Checks that the level-named logging extensions only forward to the logger, with the right
 * numeric level and unchanged state and exception. One table of operations drives both theories,
 * the forwarding one and the null-logger one. A recording logger stores what it receives, so the
 * tests can also prove which questions were never asked.
 */
using Lumeno.Client.Core.Logger;

namespace Lumeno.Client.Core.Tests.Logger;

public sealed class CategoryLoggerExtensionsTests
{
    public static TheoryData<Action<ICategoryLogger, Exception?>, int> Operations() => new()
    {
        { (l, e) => l.LogDebug("s", e), 1 },
        { (l, e) => l.LogInfo("s", e), 2 },
        { (l, e) => l.LogWarning("s", e), 3 },
        { (l, e) => l.LogError("s", e), 4 },
        { (l, e) => l.LogCritical("s", e), 5 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_logs_at_its_level_without_testing_it(Action<ICategoryLogger, Exception?> operation, int level)
    {
        var logger = new RecordingLogger();
        var exception = new InvalidOperationException();

        operation(logger, exception);
        operation(logger, null);

        Assert.Equal([(level, (object?)"s", (Exception?)exception), (level, "s", null)], logger.Calls);
        // The extensions leave level filtering to the logger, so they must not call IsEnabled
        // themselves.
        Assert.Equal(0, logger.EnabledChecks);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Missing_logger_is_an_argument_error(Action<ICategoryLogger, Exception?> operation, int level)
    {
        // The shared table supplies a level with each operation, so the parameter has to exist
        // although this test does not need it.
        _ = level;
        // An extension call on null still enters the method, which is why its own argument check
        // can name the parameter.
        Assert.Equal("logger", Assert.Throws<ArgumentNullException>(() => operation(null!, null)).ParamName);
    }

    [Fact]
    public void Debug_enabled_asks_for_level_one()
    {
        var logger = new RecordingLogger();

        Assert.True(logger.IsDebugEnabled());
        Assert.Equal([1], logger.AskedLevels);
        Assert.Equal("logger", Assert.Throws<ArgumentNullException>(() => ((ICategoryLogger)null!).IsDebugEnabled()).ParamName);
    }

    /// <summary>
    /// Records calls in order and answers that every level is enabled, so IsDebugEnabled can return
    /// true and the level it asked for can be inspected.
    /// </summary>
    private sealed class RecordingLogger : ICategoryLogger
    {
        public List<(int Level, object? State, Exception? Exception)> Calls { get; } = [];

        public List<int> AskedLevels { get; } = [];

        public int EnabledChecks => AskedLevels.Count;

        public bool IsEnabled(int level)
        {
            AskedLevels.Add(level);
            return true;
        }

        public void Log<TState>(int level, TState state, Exception? exception = null) => Calls.Add((level, state, exception));
    }
}
