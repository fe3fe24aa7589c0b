/*
 * Remembers a synchronization context for a using block: the constructor only stores it, so the
 * caller installs the new one, and Dispose sets the stored one on whichever thread calls it.
 */
namespace Fenrook.Engine;

/// <summary>Puts the thread's previous synchronization context back when disposed.</summary>
public readonly struct SynchronizationContextScope : IDisposable, IEquatable<SynchronizationContextScope>
{
    private readonly SynchronizationContext? _previous;
    /// <summary>
    /// Tells a constructed scope from a default one, whose Dispose must do nothing; a null
    /// _previous cannot tell them apart, since null is itself a context to put back.
    /// </summary>
    private readonly bool _active;

    internal SynchronizationContextScope(SynchronizationContext? previous)
    {
        _previous = previous;
        _active = true;
    }

    public static bool operator ==(SynchronizationContextScope left, SynchronizationContextScope right) => left.Equals(right);

    public static bool operator !=(SynchronizationContextScope left, SynchronizationContextScope right) => !left.Equals(right);

    public void Dispose()
    {
        if (_active)
        {
            SynchronizationContext.SetSynchronizationContext(_previous);
        }
    }

    public bool Equals(SynchronizationContextScope other) => ReferenceEquals(_previous, other._previous) && _active == other._active;

    public override bool Equals(object? obj) => obj is SynchronizationContextScope other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_previous, _active);
}
