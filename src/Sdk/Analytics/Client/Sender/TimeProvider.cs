namespace Lumeno.Analytics.Client.Sender;

/// <summary>The UTC clock of one client. Virtual so that tests can move time.</summary>
public class TimeProvider
{
    public virtual DateTime UtcNow => DateTime.UtcNow;
}
