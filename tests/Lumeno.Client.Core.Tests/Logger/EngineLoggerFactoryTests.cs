/*
 * Checks that the engine's logger factory keeps one logger per category, gives it the factory's
 * minimum level, and serves the SDK's and Microsoft's factory interfaces from the same loggers.
 * Tests that write text read it back through the LogCapture field. xUnit builds a new instance of
 * the class for each test and disposes it afterwards, so entry counts and indexes start from a new
 * capture.
 */
using Fenrook.Engine;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;
using MelLoggerFactory = Microsoft.Extensions.Logging.ILoggerFactory;
using SdkLoggerFactory = Lumeno.Client.Core.Logger.ILoggerFactory;

namespace Lumeno.Client.Core.Tests.Logger;

public sealed class EngineLoggerFactoryTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void One_logger_per_category()
    {
        SdkLoggerFactory factory = new EngineLoggerFactory(LogLevel.Warning);

        var first = factory.CreateLogger("A.B");

        Assert.Same(first, factory.CreateLogger("A.B"));
        Assert.NotSame(first, factory.CreateLogger("A.C"));
    }

    [Fact]
    public void Type_form_uses_the_full_type_name()
    {
        SdkLoggerFactory factory = new EngineLoggerFactory(LogLevel.Warning);

        var logger = factory.CreateLogger<EngineLoggerFactoryTests>();

        // The literal repeats this class's namespace and name, so moving or renaming the class
        // means changing both strings.
        Assert.Same(logger, factory.CreateLogger("Lumeno.Client.Core.Tests.Logger.EngineLoggerFactoryTests"));
        Assert.Equal("Lumeno.Client.Core.Tests.Logger.EngineLoggerFactoryTests", ((EngineLogger)logger).Category);
    }

    [Fact]
    public void Standard_factory_hands_out_the_same_loggers()
    {
        var factory = new EngineLoggerFactory(LogLevel.Warning);

        var standard = ((MelLoggerFactory)factory).CreateLogger("A.B");

        // Reference equality here means a single object answers both logging interfaces, whichever
        // one asked first.
        Assert.Same(factory.CreateLogger("A.B"), standard);
    }

    [Fact]
    public void Loggers_take_the_factory_level()
    {
        var factory = new EngineLoggerFactory(LogLevel.Debug);

        var logger = (EngineLogger)factory.CreateLogger("A");

        Assert.Equal(LogLevel.Debug, logger.MinimumLevel);
        Assert.True(logger.IsDebugEnabled());
        // Level 0 is Trace, one below the Debug minimum of 1.
        Assert.False(logger.IsEnabled(0));
    }

    [Fact]
    public void Standard_calls_reach_the_same_sinks()
    {
        var factory = new EngineLoggerFactory(LogLevel.Debug);
        var standard = ((MelLoggerFactory)factory).CreateLogger("Grpc.Channel");
        var exception = new InvalidOperationException("down");

        standard.LogTrace("hidden");
        standard.LogDebug("dial {Host}:{Port}", "127.0.0.1", 5000);
        standard.LogWarning("slow");
        standard.LogError(exception, "failed");
        standard.LogCritical("gone");

        var entries = _log.Entries;
        // Five calls also give five entries, but not one each: Trace is dropped (0), Debug and
        // Warning give one each, Error with an exception gives two, and Critical gives one.
        Assert.Equal(5, entries.Count);
        Assert.Equal(new LogEntry(LogSink.Info, "[Channel] dial 127.0.0.1:5000", null), entries[0]);
        Assert.Equal(new LogEntry(LogSink.Warning, "[Channel] slow", null), entries[1]);
        // An error with an exception first sends the exception object itself, then a text line
        // that already contains the exception's text, which is why the next entry's exception is
        // null.
        Assert.Same(exception, entries[2].Exception);
        Assert.Equal(new LogEntry(LogSink.Error, "[Channel] failed\n" + exception, null), entries[3]);
        Assert.Equal(LogSink.Exception, entries[4].Sink);
        // Critical without an exception still goes to the exception sink, so the line travels as
        // the message of an exception the caller never passed.
        Assert.Equal("[Channel] gone", entries[4].Exception!.Message);
        Assert.True(standard.IsEnabled(LogLevel.Debug));
        Assert.False(standard.IsEnabled(LogLevel.Trace));
    }

    [Fact]
    public void Adding_a_provider_always_fails()
    {
        var factory = new EngineLoggerFactory(LogLevel.Warning);
        Assert.Throws<NotSupportedException>(() => factory.AddProvider(null!));

        factory.CreateLogger("A");

        // Repeated after a logger exists, since the refusal must not depend on whether the factory
        // has been used.
        Assert.Throws<NotSupportedException>(() => factory.AddProvider(null!));
    }

    [Fact]
    public void Dispose_changes_nothing()
    {
        var factory = new EngineLoggerFactory(LogLevel.Warning);
        var logger = factory.CreateLogger("A");

        factory.Dispose();
        factory.Dispose();
        logger.LogError("still here");

        Assert.Same(logger, factory.CreateLogger("A"));
        Assert.Equal(["[A] still here"], _log.Errors);
    }

    [Fact]
    public void Empty_and_missing_category_names_fail()
    {
        var factory = new EngineLoggerFactory(LogLevel.Warning);

        // The whole message is compared, so giving the ArgumentException a parameter name would
        // break this: .NET appends that name to Message.
        Assert.Equal("category should be non-empty string", Assert.Throws<ArgumentException>(() => factory.CreateLogger(string.Empty)).Message);
        Assert.Throws<ArgumentNullException>(() => factory.CreateLogger(null!));
    }

    [Fact]
    public void Concurrent_first_requests_get_one_logger_per_category()
    {
        const int Threads = 8;
        const int Categories = 200;
        var factory = new EngineLoggerFactory(LogLevel.Warning);
        var seen = new ICategoryLogger[Threads, Categories];
        using var start = new Barrier(Threads);

        var workers = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            // A for loop has one shared variable, so the lambda needs its own copy; otherwise a
            // worker could read a later value of t and fill another worker's row.
            var thread = t;
            workers[t] = new Thread(() =>
            {
                // Holds each worker until all eight have started, so that their first requests
                // overlap.
                start.SignalAndWait();
                for (var c = 0; c < Categories; c++)
                {
                    // Each thread walks the categories from a different place to collide on first requests.
                    var category = (c + (thread * 25)) % Categories;
                    // Each worker writes only its own row, so the array needs no lock. Worker 7
                    // starts at category 175 and wraps to 0 when c is 25.
                    seen[thread, category] = factory.CreateLogger("Cat." + category);
                }
            });
            workers[t].Start();
        }

        foreach (var worker in workers)
        {
            // The rows may be compared only after every worker has finished filling them.
            worker.Join();
        }

        for (var c = 0; c < Categories; c++)
        {
            for (var t = 1; t < Threads; t++)
            {
                Assert.Same(seen[0, c], seen[t, c]);
            }

            Assert.Same(seen[0, c], factory.CreateLogger("Cat." + c));
        }
    }
}
