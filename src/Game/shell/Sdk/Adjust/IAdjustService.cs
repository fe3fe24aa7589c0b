namespace Ostrel.Analytics;

/// <summary>The game's face of the attribution SDK.</summary>
public interface IAdjustService
{
    /// <summary>The attribution id; null until the SDK has answered.</summary>
    string? Id { get; }

    string RevenueToken { get; }

    void Initialize();
}
