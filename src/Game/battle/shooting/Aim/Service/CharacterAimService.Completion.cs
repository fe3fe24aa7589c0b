/*
 * Carries an aim from its start to one of three outcomes: completed, cancelled or sent back for a
 * tutorial retry. Completion first checks for a tutorial angle: an aim too far from it ends as a
 * retry, a close one is snapped to it, and without one the aim stands as it is. Each outcome
 * clears _isAiming, sets the result and, when there is a squad, turns its centre back to the
 * rotation captured at binding.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Fenrook.Levels;

namespace Fenrook.Battle.CharacterAim;

public sealed partial class CharacterAimService
{
    private void StartAiming()
    {
        // A second start during an aim is ignored, so the bar and the poses are not started again.
        if (_isAiming)
        {
            return;
        }

        _isAiming = true;
        if (_trajectoryEnabled)
        {
            _trajectoryController.Show(false);
            _inputABService.GetCurrentUIAngleBar()?.Show();
        }

        // With no squad the aim still counts as started; there is just nobody to pose.
        if (_activeSquad is null)
        {
            return;
        }

        // The centre's present rotation, including any pan applied by Bind, not the one captured
        // before it.
        var rotation = _activeSquad.CenterTransform.Rotation;
        var characters = _activeSquad.GetCharacters();
        for (int i = 0; i < characters.Count; i++)
        {
            characters[i].StartAiming(rotation);
        }
    }

    private void ProcessAimingCompletion()
    {
        // The result still becomes Completed, so a caller waiting on GetAimingResult can move on,
        // but no shot is counted and LastFiringSquad keeps its value.
        if (_activeSquad is null)
        {
            _isAiming = false;
            _currentAimingResult = AimingResult.Completed;
            return;
        }

        if (TryGetTutorialAngle(out var tutorial))
        {
            float dh = _lastHorizontalAngle - tutorial.HorizontalAngle;
            float dv = _lastVerticalAngle - tutorial.VerticalAngle;
            float difference = MathF.Sqrt((dh * dh) + (dv * dv));
            float threshold = _levelSelectionService.CurrentLevelConfig!.TutorialAngleThreshold;
            // The difference is the straight-line distance between the two angle pairs: 3 degrees
            // off horizontally and 4 vertically make 5, which a threshold of 5 still accepts. A
            // retry leaves AimDirection and the shot count alone, so the next attempt faces the
            // same tutorial angle.
            if (difference > threshold)
            {
                _logger.Log(string.Format(CultureInfo.InvariantCulture, "Tutorial: Angle difference {0:F1}° exceeds threshold {1}°. Retry required.", difference, threshold), TutorialRetryColor);
                _isAiming = false;
                _currentAimingResult = AimingResult.TutorialRetry;
                if (_trajectoryEnabled)
                {
                    _trajectoryController.HidePlayerTrajectory(false);
                    _inputABService.GetCurrentUIAngleBar()?.Hide();
                }

                ResetCenterTransformRotation();
                return;
            }

            // The snap writes AimDirection first; keepDirection then stops CompleteAiming from
            // replacing it with the direction of the source's own angles.
            OverrideToTutorialAngle(tutorial);
            CompleteAiming(keepDirection: true);
            return;
        }

        CompleteAiming(keepDirection: false);
    }

    private void CompleteAiming(bool keepDirection)
    {
        var squad = _activeSquad!;
        _isAiming = false;
        _currentAimingResult = AimingResult.Completed;
        LastFiringSquad = squad;
        // Read from the source even after a snap, so the old angle left on the bar is the player's
        // own, not the tutorial's.
        var (h, v, values) = ComputeAngles();
        if (!keepDirection)
        {
            squad.AimDirection = AimMath.CalculateAimDirection(h, v);
        }

        if (squad.Team == Team.Player)
        {
            // The count is also the index of the next tutorial angle, so raising it here moves the
            // tutorial on, and a retry or a cancel does not.
            _playerShotCount++;
        }

        if (_trajectoryEnabled)
        {
            _trajectoryController.DisableTutorial();
            _trajectoryController.Hide(false);
            _inputABService.DisableTutorialOnCurrentBar();
            if (_inputABService.GetCurrentUIAngleBar() is { } bar)
            {
                bar.Hide();
                bar.SetOldAngle(values, RoundAngles(h, v));
                bar.EnableOldAngle();
            }
        }

        ResetCenterTransformRotation();
    }

    private void OverrideToTutorialAngle(TutorialAngle tutorial)
    {
        var squad = _activeSquad!;
        squad.AimDirection = AimMath.CalculateAimDirectionGlobal(tutorial.HorizontalAngle, tutorial.VerticalAngle);
        var characters = squad.GetCharacters();
        for (int i = 0; i < characters.Count; i++)
        {
            characters[i].UpdateAiming(tutorial.HorizontalAngle, tutorial.VerticalAngle);
        }

        _logger.Log(string.Format(CultureInfo.InvariantCulture, "Tutorial: Snapped to target angle H:{0}° V:{1}°", tutorial.HorizontalAngle, tutorial.VerticalAngle), TutorialSnapColor);
    }

    /// <summary>
    /// Reached from the source's event or from DisableSquadAiming; AimDirection and the shot count
    /// stay as they were.
    /// </summary>
    private void CancelAiming()
    {
        _isAiming = false;
        _currentAimingResult = AimingResult.Cancelled;
        if (_trajectoryEnabled)
        {
            _trajectoryController.DisableTutorial();
            _trajectoryController.Hide(false);
            _inputABService.DisableTutorialOnCurrentBar();
            _inputABService.GetCurrentUIAngleBar()?.Hide();
        }

        if (_activeSquad is not null)
        {
            var characters = _activeSquad.GetCharacters();
            for (int i = 0; i < characters.Count; i++)
            {
                // Completion and retry leave the pose standing; a cancel eases it out here.
                characters[i].DelayStopAiming();
            }
        }

        ResetCenterTransformRotation();
    }

    private void ShowTutorialIfAvailable()
    {
        if (!_trajectoryEnabled || !TryGetTutorialAngle(out var tutorial))
        {
            return;
        }

        // Not null here, because TryGetTutorialAngle succeeds only with a level config.
        var level = _levelSelectionService.CurrentLevelConfig!;
        _trajectoryController.EnableTutorial(level, _playerShotCount);
        _inputABService.EnableTutorialOnCurrentBar(level);
        // Without a projectile record there is no speed or gravity to draw a path with, so the bar
        // is not shown here either.
        if (_activeSquad?.CharacterConfig?.ProjectileConfig is not null)
        {
            DrawTutorialTrajectory(_activeSquad.GetCenterPosition(), tutorial.HorizontalAngle, tutorial.VerticalAngle);
            _inputABService.GetCurrentUIAngleBar()?.Show();
        }
    }

    /// <summary>The tutorial angle of this shot, for a player squad on a tutorial level with angles left.</summary>
    private bool TryGetTutorialAngle([NotNullWhen(true)] out TutorialAngle? tutorial)
    {
        tutorial = null;
        if (_activeSquad is not { Team: Team.Player })
        {
            return false;
        }

        var level = _levelSelectionService.CurrentLevelConfig;
        // With three angles, shot counts 0, 1 and 2 each find one; from 3 on the aim is free.
        if (level is not { InputTutorial: true } || level.TutorialAngles is not { } angles || _playerShotCount >= angles.Count)
        {
            return false;
        }

        tutorial = angles[_playerShotCount];
        // A null entry in the list counts as no tutorial for that shot.
        return tutorial is not null;
    }
}
