/*
 * Requests gather in a pending list that the frame loop flushes once per frame, after the
 * end-of-frame hooks and before GUI and rendering. Delayed requests wait in their own list, and
 * those that are due are handled before the pending list is drained.
 */
namespace Fenrook.Engine;

/// <summary>Destroys objects at the end of the frame, and delayed ones once their time has come.</summary>
public sealed class Destroyer
{
    private readonly GameEngine _engine;
    private readonly List<EngineObject> _pending = [];
    private readonly List<EngineObject> _flushing = [];
    private readonly List<(EngineObject Target, double DueTime)> _delayed = [];

    internal Destroyer(GameEngine engine) => _engine = engine;

    public int PendingCount => _pending.Count;

    internal void Enqueue(EngineObject target) => _pending.Add(target);

    /// <summary>
    /// The delay counts in scaled time, so it stands still while the time scale is zero.
    /// </summary>
    internal void EnqueueDelayed(EngineObject target, float delaySeconds) =>
        _delayed.Add((target, _engine.Time.TimeAsDouble + delaySeconds));

    /// <summary>Runs the destroys that are due; destroys asked for by OnDestroy run in the same flush.</summary>
    internal void Flush()
    {
        if (_delayed.Count > 0)
        {
            double now = _engine.Time.TimeAsDouble;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].DueTime <= now + 1e-9)
                {
                    EngineObject.Destroy(_delayed[i].Target);
                    // Stepping back rechecks this index, where the next entry has just moved.
                    _delayed.RemoveAt(i--);
                }
            }
        }

        int guard = 0;
        while (_pending.Count > 0)
        {
            // Walking a copy lets DestroyNow enqueue more targets without breaking the foreach;
            // they run in the next pass.
            _flushing.AddRange(_pending);
            _pending.Clear();
            foreach (var target in _flushing)
            {
                try
                {
                    target.DestroyNow();
                }
                catch (Exception e)
                {
                    ConsoleLog.Exception(e);
                }
            }

            _flushing.Clear();
            // The 101st pass is the last; what is still pending stays queued.
            if (++guard > 100)
            {
                ConsoleLog.Error("Destroy requests kept coming during the end of the frame; the rest wait for the next frame.");
                break;
            }
        }
    }
}
