using Fenrook.Engine;

namespace Fenrook.Audio;

/// <summary>The audio settings: the template every pooled source is made from, the default spatial blend and the sound library.</summary>
public sealed class AudioConfig(ObjectTemplate audioSourcePrefab, GenericAudioLibrary genericAudioLibrary, float defaultSpatialBlend = 0.5f)
{
    private readonly ObjectTemplate _audioSourcePrefab = audioSourcePrefab ?? throw new ArgumentNullException(nameof(audioSourcePrefab));
    private readonly float _defaultSpatialBlend = defaultSpatialBlend;
    private readonly GenericAudioLibrary _genericAudioLibrary = genericAudioLibrary ?? throw new ArgumentNullException(nameof(genericAudioLibrary));

    public ObjectTemplate AudioSourcePrefab => _audioSourcePrefab;

    /// <summary>0 is plain 2D, 1 fully 3D; pooled sources have it unless a play says otherwise.</summary>
    public float DefaultSpatialBlend => _defaultSpatialBlend;

    public GenericAudioLibrary GenericAudioLibrary => _genericAudioLibrary;
}
