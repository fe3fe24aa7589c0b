namespace Fenrook.Window.Tests;

/// <summary>A theory that needs an X display; skipped with the reason when DISPLAY is not set.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = DisplayFactAttribute.NoDisplayReason;
        }
    }
}
