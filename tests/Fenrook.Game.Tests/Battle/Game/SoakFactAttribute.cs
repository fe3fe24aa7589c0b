namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>
/// The soak: it runs only where FENROOK_SOAK_BATTLES is set (12 for the short form, 200 for the
/// long one). Bot-against-bot battles on the hilly levels still run past the 20-minute limit at
/// times, so the suite would fail at random with it on by default.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "FENROOK_SOAK_BATTLES";

    public SoakFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"Set {Variable} to the number of battles (12 for the short form) to run the soak.";
        }
    }
}
