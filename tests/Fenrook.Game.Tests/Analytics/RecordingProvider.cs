/*
 * Takes events through two SendEvent overloads that both end in Record, which stores the event
 * first and only then adds a key or throws, as the flags ask. One class implements all three
 * provider interfaces, so it can fill any provider place of the service under test.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Analytics;

/// <summary>A provider of any of the three kinds that keeps what it was sent; it can also scribble on the payload or throw.</summary>
internal sealed class RecordingProvider(string name) : IFirebaseService, IByteBrewService, ILumenoAnalyticsService
{
    /// <summary>
    /// Holds the very map that was passed in, so a key added later shows up here and tests can
    /// compare instances.
    /// </summary>
    public List<(string Name, Dictionary<string, object> Data, DefaultContext? Ctx)> Events { get; } = [];

    public bool AddsKey { get; set; }

    public bool Throws { get; set; }

    /// <summary>
    /// A null context marks an event sent through this overload.
    /// </summary>
    public void SendEvent(string name, Dictionary<string, object> data) => Record(name, data, null);

    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx) => Record(name, data, ctx);

    public ValueTask InitAsync(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    public ValueTask<string?> GetUserPseudoIdAsync(CancellationToken cancellationToken) => ValueTask.FromResult<string?>(null);

    public ValueTask InitializeAsync(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    public Task<ValidationResponse> PrepareTransactionAsync(string productId, bool isTest, float baseCost = 0, string? paymentId = null,
        string? bundleId = null, CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public Task<ValidationResponse> ValidateTransactionAsync(string productId, string transactionId, string receiptData, bool isTest,
        float baseCost = 0, string? currencyCode = null, float grossAmount = 0, string? paymentId = null, string? bundleId = null,
        string? signature = null) => throw new NotSupportedException();

    public override string ToString() => name;

    private void Record(string eventName, Dictionary<string, object> data, DefaultContext? ctx)
    {
        // Stored before the flags are looked at, so a provider that throws still shows what it
        // got.
        Events.Add((eventName, data, ctx));
        if (AddsKey)
        {
            // The name makes the key traceable: "maker" adds "added_by_maker".
            data["added_by_" + name] = 1;
        }

        // Comes after the added key, so with both flags set the payload is changed and then the
        // call fails.
        if (Throws)
        {
            throw new InvalidOperationException(name + " is broken");
        }
    }
}
