namespace Fenrook.Engine;

/// <summary>How the brain goes from one virtual camera to the next: a cut, or an eased move over seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    public static CameraBlend Cut { get; } = new(CameraBlendStyle.Cut, 0f);

    public bool IsCut => Style == CameraBlendStyle.Cut || !(Duration > 0f);

    /// <summary>The eased weight of the new camera after a part (0 to 1) of the blend.</summary>
    public float Evaluate(float progress)
    {
        float t = EngineMath.Clamp01(progress);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => t * t * (3f - (2f * t)),
            _ => 1f,
        };
    }
}
