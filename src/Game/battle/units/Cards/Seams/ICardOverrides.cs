namespace Fenrook.Levels;

/// <summary>The authored cards of one pick, by card position.</summary>
public interface ICardOverrides
{
    IReadOnlyList<ICardOverrideEntry?>? Cards { get; }
}
