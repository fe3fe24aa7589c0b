using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>The aiming pose and its one-second return.</summary>
public sealed partial class Character
{
    /// <summary>
    /// Enters the aiming pose. An aim started while another aim or its return is still on keeps
    /// the rotation saved first, and ends those returns without their stop.
    /// </summary>
    public void StartAiming(Quaternion centerTransformRotation)
    {
        _aimSession++;
        if (!IsAiming)
        {
            _originalRotation = _view.Transform.Rotation;
        }

        IsAiming = true;
        _view.Transform.Rotation = centerTransformRotation;
        _animation.SetAiming(true);
        _view.StartAiming();
    }

    public void UpdateAiming(float horizontalAngle, float verticalAngle)
    {
        _currentHorizontalAngle = horizontalAngle;
        _currentVerticalAngle = verticalAngle;
        _view.AimingRotation.UpdateRotation(horizontalAngle, verticalAngle);
    }

    /// <summary>Fades the aim angles out over a second, then leaves the pose; each call runs its own return.</summary>
    public void DelayStopAiming() => DelayStopAimingAsync(_aimSession).Forget();

    public void StopAiming()
    {
        IsAiming = false;
        if (_view.IsAlive())
        {
            _view.Transform.Rotation = _originalRotation;
            _view.CompleteAiming();
        }

        _animation.SetAiming(false);
    }

    private async Task DelayStopAimingAsync(int session)
    {
        float elapsed = 0f;
        while (true)
        {
            try
            {
                await FrameTask.EndOfFrame(_lifetimeToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (session != _aimSession || !_view.IsAlive())
            {
                return;
            }

            elapsed += Time.DeltaTime;
            float factor = 1f - Math.Clamp(elapsed, 0f, 1f);
            _view.AimingRotation.UpdateRotation(factor * _currentHorizontalAngle, factor * _currentVerticalAngle);
            if (elapsed >= 1f)
            {
                StopAiming();
                return;
            }
        }
    }
}
