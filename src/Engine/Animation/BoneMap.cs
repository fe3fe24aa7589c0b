using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Which object below an animator is which humanoid bone (a path such as "Hips/Spine"), with
/// each bone's rest pose, so clips authored for the map work on any figure that fills it. Only
/// the hips are required; a missing bone is left alone by clips.
/// </summary>
public sealed class BoneMap
{
    private readonly string?[] _paths = new string?[HumanBones.Count];
    private readonly Vector3[] _restPositions = new Vector3[HumanBones.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[HumanBones.Count];

    public BoneMap()
    {
        Array.Fill(_restRotations, Quaternion.Identity);
    }

    /// <summary>Maps bones by path below <paramref name="root"/> and reads their rest poses from it; bones not found stay unmapped.</summary>
    public static BoneMap FromHierarchy(Transform root, params (HumanBone Bone, string Path)[] bones)
    {
        ArgumentNullException.ThrowIfNull(root);
        var map = new BoneMap();
        foreach (var (bone, path) in bones)
        {
            if (root.Find(path) is { } t)
            {
                map.Map(bone, path, t.LocalPosition, t.LocalRotation);
            }
        }

        if (!map.IsMapped(HumanBone.Hips))
        {
            throw new ArgumentException("A bone map needs the hips.", nameof(bones));
        }

        return map;
    }

    public BoneMap Map(HumanBone bone, string path, Vector3 restLocalPosition, Quaternion restLocalRotation)
    {
        ArgumentNullException.ThrowIfNull(path);
        int i = (int)bone;
        _paths[i] = path;
        _restPositions[i] = restLocalPosition;
        _restRotations[i] = restLocalRotation;
        return this;
    }

    public bool IsMapped(HumanBone bone) => _paths[(int)bone] is not null;

    public string? PathOf(HumanBone bone) => _paths[(int)bone];

    public Vector3 RestPosition(HumanBone bone) => _restPositions[(int)bone];

    public Quaternion RestRotation(HumanBone bone) => _restRotations[(int)bone];
}
