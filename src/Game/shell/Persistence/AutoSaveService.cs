using Fenrook.Core;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;

namespace Ostrel.Gameplay.Persistence;

/// <summary>
/// Saves the state once a minute of frame time, on quit and on every pause and resume. The timer
/// counts whole milliseconds: a frame of a millisecond or more counts its time rounded to the
/// nearest one, and shorter frames (a headless run, an uncapped frame rate) add up until they make
/// a whole millisecond, so the minute lasts a minute at any frame rate. A timed save that fails is
/// tried again after a pause that starts at a second and doubles up to the period.
/// </summary>
public sealed class AutoSaveService : IInitializable, ITickable, IDisposable
{
    private static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(1);

    private readonly GameStateService _gameStateService;
    private readonly QuitPauseHandler _quitPauseHandler;
    private readonly TimeSpan _cooldown;
    private readonly IFenrookLogger _logger = new PrefixedFenrookLogger<AutoSaveService>();
    private bool _isEnabled;
    private TimeSpan _timer;
    private FrameMilliseconds _frames;
    private TimeSpan _retryPause = FirstRetryPause;
    private int _failures;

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
        _timer -= _frames.Take(Time.DeltaTime);
        if (_timer > TimeSpan.Zero)
        {
            return;
        }

        if (_isEnabled && !TryTimedSave())
        {
            _timer = _retryPause;
            _retryPause = TimeSpan.FromTicks(Math.Min(_retryPause.Ticks * 2, _cooldown.Ticks));
            return;
        }

        // Overshoot is dropped.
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

    /// <summary>The frame's seconds as whole milliseconds, halves away from zero (a lone frame, with nothing carried).</summary>
    internal static TimeSpan FrameDuration(float seconds)
    {
        var frames = default(FrameMilliseconds);
        return frames.Take(seconds);
    }

    private bool TryTimedSave()
    {
        try
        {
            _gameStateService.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or Newtonsoft.Json.JsonException)
        {
            _failures++;
            if (_failures == 1)
            {
                _logger.LogError($"The autosave failed; it is tried again after {_retryPause.TotalSeconds:0} s, then less and less often. {e}");
            }
            else
            {
                _logger.LogWarning($"The autosave failed again ({_failures} times): {e.Message}");
            }

            return false;
        }

        if (_failures > 0)
        {
            _logger.Log($"The autosave works again after {_failures} failures.");
        }

        _failures = 0;
        _retryPause = FirstRetryPause;
        return true;
    }

    private void OnQuit() => TrySave();

    private void OnPausedStatusChanged(bool paused) => TrySave();
}
