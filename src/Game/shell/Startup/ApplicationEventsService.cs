/*
 * Keeps the handlers as one immutable delegate chain, which the event accessors replace without a
 * lock and InvokeBattleEnded calls.
 */
namespace Fenrook.RootScope;

/// <summary>Raises battle ended to its handlers in subscription order; (un)subscribing swaps the list atomically.</summary>
public sealed class ApplicationEventsService : IApplicationEventsService
{
    private Action? _battleEnded;

    public event Action BattleEnded
    {
        // Combine builds a new chain. If another thread swapped the field after it was read, the
        // exchange is refused and the loop starts over from the newer chain, so no subscription is
        // lost.
        add
        {
            Action? current;
            do
            {
                current = _battleEnded;
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref _battleEnded, (Action?)Delegate.Combine(current, value), current), current));
        }

        remove
        {
            Action? current;
            do
            {
                current = _battleEnded;
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref _battleEnded, (Action?)Delegate.Remove(current, value), current), current));
        }
    }

    /// <summary>
    /// Calls the chain as it was when read: a handler removed during the raise may still run, and
    /// an exception stops those after it.
    /// </summary>
    public void InvokeBattleEnded() => _battleEnded?.Invoke();
}
