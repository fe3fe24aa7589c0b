using Fenrook.Engine;

namespace Fenrook.Battle.HealthBar;

/// <summary>Timing and look of the characters' health bars.</summary>
public sealed class HealthBarConfig : ConfigAsset
{
    private float _delayBeforeDeltaSec = 0.3f;
    private float _deltaTweenDurationSec = 0.5f;
    private float _idleTimeBeforeFadeSec = 1.5f;
    private float _fadeToIdleDurationSec = 0.4f;
    private float _idleAlpha = 0.4f;
    private float _deathFadeOutDurationSec = 0.5f;
    private Gradient _healthColorGradient = Gradient.Between(new Color(0.9f, 0.15f, 0.1f), new Color(0.25f, 0.85f, 0.25f));

    /// <summary>Pause before the trailing fill starts to shrink.</summary>
    public float DelayBeforeDeltaSec => _delayBeforeDeltaSec;

    public float DeltaTweenDurationSec => _deltaTweenDurationSec;

    /// <summary>Seconds after the last damage before the bar fades to idle.</summary>
    public float IdleTimeBeforeFadeSec => _idleTimeBeforeFadeSec;

    public float FadeToIdleDurationSec => _fadeToIdleDurationSec;

    public float IdleAlpha => _idleAlpha;

    public float DeathFadeOutDurationSec => _deathFadeOutDurationSec;

    /// <summary>Colour of the health fill by health fraction, 0 (empty) to 1 (full).</summary>
    public Gradient HealthColorGradient => _healthColorGradient;
}
