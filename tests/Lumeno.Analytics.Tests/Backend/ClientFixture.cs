using Lumeno.Analytics.Client.Connection;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Backend;

/// <summary>A test back end and a provider pointed at it, for one test.</summary>
public sealed class ClientFixture : IAsyncDisposable
{
    // Made up for the tests; a real key is a setting of the game and never in the repository.
    public const string ApiKey = "test-api-key-5f0c";

    private ClientFixture(TestBackend backend, RuntimeServiceProvider provider)
    {
        Backend = backend;
        Provider = provider;
    }

    public TestBackend Backend { get; }

    public RuntimeServiceProvider Provider { get; }

    public static async Task<ClientFixture> StartAsync(
        bool useTls = false,
        BackendConnectionSettings? settings = null,
        EngineLoggerFactory? loggerFactory = null)
    {
        var backend = await TestBackend.StartAsync(useTls);
        var provider = new RuntimeServiceProvider(
            settings ?? FastSettings(),
            loggerFactory ?? new EngineLoggerFactory(LogLevel.Warning),
            backend.Address,
            backend.TrustTestCertificate);
        return new ClientFixture(backend, provider);
    }

    /// <summary>The default settings, with a request time-out short enough for tests.</summary>
    public static BackendConnectionSettings FastSettings(TimeSpan? requestTimeout = null) => new()
    {
        RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(5),
        ConnectTimeout = TimeSpan.FromSeconds(2),
    };

    public async ValueTask DisposeAsync()
    {
        Provider.Dispose();
        await Backend.DisposeAsync();
    }
}
