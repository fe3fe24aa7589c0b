/*
 * Answers which config, angle bar and camera data belong to the stored input mode. The mode is
 * also the index into the config array, so the array must follow the order of the PlayerInputMode
 * numbers. SetInputMode stores only an index that the array has, while the queries cope with any
 * stored number by falling back to a default choice.
 */
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.CharacterAim;

/// <summary>Maps the stored input mode to the player's aiming config, the angle bar and the aiming camera data.</summary>
public sealed class InputABService
{
    private readonly UIVerticalAngleBar? _verticalAngleBar;
    private readonly UIHorizontalAngleBar? _horizontalAngleBar;
    private readonly AimingInputConfig[] _playerAimingInputConfigs;

    public InputABService(UIVerticalAngleBar? verticalAngleBar, UIHorizontalAngleBar? horizontalAngleBar, AimingInputConfig[] playerAimingInputConfigs)
    {
        ArgumentNullException.ThrowIfNull(playerAimingInputConfigs);
        // GetCurrentPlayerInputConfig falls back to the first entry, so one must exist.
        if (playerAimingInputConfigs.Length == 0)
        {
            throw new ArgumentException("At least one player aiming input config is needed.", nameof(playerAimingInputConfigs));
        }

        _verticalAngleBar = verticalAngleBar;
        _horizontalAngleBar = horizontalAngleBar;
        _playerAimingInputConfigs = playerAimingInputConfigs;
        // The horizontal bar serves both Normal and Inverse, so it is told which way its tutorial
        // runs.
        if (_horizontalAngleBar.IsAlive())
        {
            _horizontalAngleBar.InitializeTutorialRoot(GetCurrentInputMode() == PlayerInputMode.Inverse);
        }
    }

    /// <summary>Read afresh at every call, so a change from the developer menu counts at once.</summary>
    public int GetCurrentInputMode() => SettingsStore.Current.GetInt(PlayerInputMode.Key, PlayerInputMode.Default);

    /// <summary>
    /// A mode outside the array is ignored and nothing is saved; with three configs, 0 to 2 pass.
    /// </summary>
    public void SetInputMode(int mode)
    {
        if (mode < 0 || mode >= _playerAimingInputConfigs.Length)
        {
            return;
        }

        var store = SettingsStore.Current;
        store.SetInt(PlayerInputMode.Key, mode);
        store.Save();
    }

    public AimingInputConfig GetCurrentPlayerInputConfig()
    {
        int mode = GetCurrentInputMode();
        // A stored number that the array does not cover yields the first config, not an exception.
        return mode >= 0 && mode < _playerAimingInputConfigs.Length ? _playerAimingInputConfigs[mode] : _playerAimingInputConfigs[0];
    }

    public IUIAngleBar? GetCurrentUIAngleBar()
    {
        // Any mode but Vertical, unknown numbers included, takes the horizontal bar. A missing or
        // destroyed bar gives null and is not replaced by the other one.
        if (GetCurrentInputMode() == PlayerInputMode.Vertical)
        {
            return _verticalAngleBar.IsAlive() ? _verticalAngleBar : null;
        }

        return _horizontalAngleBar.IsAlive() ? _horizontalAngleBar : null;
    }

    /// <summary>
    /// Without a level, or without its tutorial flag, the bar is left as it is, not switched off.
    /// </summary>
    public void EnableTutorialOnCurrentBar(LevelConfig? levelConfig)
    {
        if (levelConfig is { InputTutorial: true })
        {
            GetCurrentUIAngleBar()?.EnableTutorial(true);
        }
    }

    public void DisableTutorialOnCurrentBar() => GetCurrentUIAngleBar()?.EnableTutorial(false);

    public CharacterCameraData? GetCameraData(AimingCameraConfig? aimingCameraConfig, int squadAmount)
    {
        if (aimingCameraConfig is null)
        {
            return null;
        }

        return GetCurrentInputMode() == PlayerInputMode.Vertical
            ? aimingCameraConfig.GetVerticalCameraData(squadAmount)
            : aimingCameraConfig.GetRegularCameraData(squadAmount);
    }

    /// <summary>
    /// Ignores the input mode, unlike GetCameraData.
    /// </summary>
    public CharacterCameraData? GetRegularCameraData(AimingCameraConfig? aimingCameraConfig, int squadAmount) =>
        aimingCameraConfig?.GetRegularCameraData(squadAmount);
}
