using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The left and right gain of a source as the listener hears it: its volume, mixed by the spatial
/// blend between plain 2D (both sides at the volume) and 3D (inverse-distance attenuation beyond
/// the minimum distance, held from the maximum distance on, and a linear balance by the side the
/// source is on).
/// </summary>
public static class AudioGains
{
    public static (float Left, float Right) For(float volume, float spatialBlend, float minDistance, float maxDistance,
        Vector3 sourcePosition, Vector3 listenerPosition, Vector3 listenerRight)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            return (volume, volume);
        }

        var offset = sourcePosition - listenerPosition;
        float distance = offset.Length();
        float min = MathF.Max(minDistance, 0.0001f);
        float clamped = Math.Clamp(distance, min, MathF.Max(min, maxDistance));
        float attenuation = min / clamped;
        float pan = distance > 0.0001f ? Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) : 0f;
        float left = attenuation * MathF.Min(1f, 1f - pan);
        float right = attenuation * MathF.Min(1f, 1f + pan);
        return (volume * ((1f - blend) + (blend * left)), volume * ((1f - blend) + (blend * right)));
    }
}
