namespace Fenrook.Testing;

/// <summary>
/// A fact about file permissions: skipped with the reason when the tests run with administrator
/// rights, which read and write past any mode bits.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public const string PrivilegedReason = "The tests run as root (or an administrator), whom file modes do not stop; the injected-error tests cover the same code path.";

    public UnprivilegedFactAttribute()
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
        {
            Skip = PrivilegedReason;
        }
    }
}
