using Fenrook.Core;
using Fenrook.Engine;
using Fenrook.Persistence;

namespace Ostrel.Gameplay.Persistence;

/// <summary>
/// Saves the state once a minute of frame time, on quit and on every pause and resume. The timer
/// counts whole milliseconds, at least one per frame, so that very short frames (a headless run,
/// an uncapped frame rate) still bring it down to zero.
/// </summary>
public sealed class AutoSaveService : IInitializable, ITickable, IDisposable
{
    private readonly GameStateService _gameStateService;
    private readonly QuitPauseHandler _quitPauseHandler;
    private readonly TimeSpan _cooldown;
    private bool _isEnabled;
    private TimeSpan _timer;

    public AutoSaveService(GameStateService gameStateService, QuitPauseHandler quitPauseHandler)
    {
        ArgumentNullException.ThrowIfNull(gameStateService);
        ArgumentNullException.ThrowIfNull(quitPauseHandler);
        _gameStateService = gameStateService;
        _quitPauseHandler = quitPauseHandler;
        _cooldown = TimeSpan.FromMinutes(1);
    }

    public void Initialize()
    {
        _quitPauseHandler.Quit += OnQuit;
        _quitPauseHandler.PausedStatusChanged += OnPausedStatusChanged;
        _isEnabled = true;
        _timer = _cooldown;
    }

    public void Tick()
    {
        _timer -= FrameDuration(Time.DeltaTime);
        if (_timer > TimeSpan.Zero)
        {
            return;
        }

        if (_isEnabled)
        {
            _gameStateService.Save();
        }

        // Overshoot is dropped; a failed save above skips this and tries again next frame.
        _timer = _cooldown;
    }

    /// <summary>Saves when initialised.</summary>
    public void TrySave()
    {
        if (_isEnabled)
        {
            _gameStateService.Save();
        }
    }

    public void Dispose()
    {
        _quitPauseHandler.Quit -= OnQuit;
        _quitPauseHandler.PausedStatusChanged -= OnPausedStatusChanged;
    }

    /// <summary>The frame's seconds as whole milliseconds (halves away from zero), never less than one.</summary>
    internal static TimeSpan FrameDuration(float seconds)
    {
        double milliseconds = seconds * 1000.0;
        long whole = (long)(milliseconds >= 0 ? milliseconds + 0.5 : milliseconds - 0.5);
        return TimeSpan.FromMilliseconds(Math.Max(1L, whole));
    }

    private void OnQuit() => TrySave();

    private void OnPausedStatusChanged(bool paused) => TrySave();
}
