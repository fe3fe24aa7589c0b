using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Something the camera draws with materials. <see cref="SharedMaterial"/> may be shared with other
/// renderers; <see cref="Material"/> makes (once) and returns this renderer's own copy, so changing
/// it touches this renderer alone. Own copies die with the renderer.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [null];
    private bool[] _owned = [false];

    /// <summary>The first material slot, as assigned.</summary>
    public Material? SharedMaterial
    {
        get => _materials[0];
        set => Assign(0, value);
    }

    /// <summary>A copy of the material slots, as assigned.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ReleaseOwned();
            _materials = value.Length == 0 ? [null] : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own instance of the first material, made from the shared one on first use.</summary>
    public Material Material
    {
        get => Instance(0);
        set => Assign(0, value);
    }

    /// <summary>This renderer's own instances of every material slot.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = Instance(i);
            }

            return result;
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The world-space box around what this renderer draws; the camera skips renderers whose box is out of view.</summary>
    public virtual Bounds Bounds => new(Transform.Position, Vector3.Zero);

    /// <summary>Adds this renderer's draws for one view; called only when its bounds are in view.</summary>
    internal abstract void Collect(RenderQueue queue, in RenderView view);

    internal Material? GetSharedMaterial(int index) => _materials[index];

    protected internal override void OnEnable() => RenderWorld.Of(SceneObject.Engine)?.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(SceneObject.Engine)?.Remove(this);

    protected internal override void OnDestroy() => ReleaseOwned();

    private Material Instance(int index)
    {
        if (_owned[index] && _materials[index].IsAlive())
        {
            return _materials[index]!;
        }

        var source = _materials[index];
        var copy = source.IsAlive() ? new Material(source) { Name = source.Name + " (Instance)" } : new Material(Shader.Lit, "Default (Instance)");
        _materials[index] = copy;
        _owned[index] = true;
        return copy;
    }

    private void Assign(int index, Material? material)
    {
        if (ReferenceEquals(_materials[index], material))
        {
            return;
        }

        if (_owned[index])
        {
            DestroyImmediate(_materials[index]);
        }

        _materials[index] = material;
        _owned[index] = false;
    }

    private void ReleaseOwned()
    {
        for (int i = 0; i < _materials.Length; i++)
        {
            if (_owned[i])
            {
                DestroyImmediate(_materials[i]);
                _materials[i] = null;
                _owned[i] = false;
            }
        }
    }
}
