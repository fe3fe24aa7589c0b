namespace Fenrook.Engine;

public enum CameraBlendStyle
{
    /// <summary>Jumps to the new camera at once.</summary>
    Cut,

    /// <summary>Starts and ends gently (smoothstep).</summary>
    EaseInOut,

    Linear,
}
