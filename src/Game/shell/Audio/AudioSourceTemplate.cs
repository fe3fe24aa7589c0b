using Fenrook.Engine;

namespace Fenrook.Audio;

/// <summary>The object template of the pooled audio sources: one object with an <see cref="AudioSource"/>.</summary>
public static class AudioSourceTemplate
{
    public const string Name = "AudioSource";
    public const string Guid = "5a0d1c3e7b9f4e21a6c8d0f2b4e6a8c1";

    public static ObjectTemplate Create() => new(Name, Guid, static () =>
    {
        var root = new SceneObject(Name);
        root.AddComponent<AudioSource>();
        return root;
    });
}
