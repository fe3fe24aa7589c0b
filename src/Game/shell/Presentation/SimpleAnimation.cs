using Fenrook.Engine;

namespace Fenrook.Presentation;

/// <summary>
/// Animates its own transform without code: each element starts when the component starts, and
/// once the accumulated scaled frame time exceeds the delay every element advances by each
/// frame's time.
/// </summary>
public sealed class SimpleAnimation : Component
{
    private AnimationElement[] _elements = [];
    private float _delayTimer;

    /// <summary>Seconds before the elements begin to move.</summary>
    public float Delay { get; set; }

    public IReadOnlyList<AnimationElement> Elements
    {
        get => _elements;
        set => _elements = value is null ? [] : [.. value];
    }

    public void Reset()
    {
        foreach (var element in _elements)
        {
            element.Reset();
        }
    }

    protected override void Start()
    {
        foreach (var element in _elements)
        {
            element.Init(Transform);
        }
    }

    protected override void Update()
    {
        float delta = Time.DeltaTime;
        _delayTimer += delta;
        if (!(Delay < _delayTimer))
        {
            return;
        }

        foreach (var element in _elements)
        {
            element.Advance(delta);
        }
    }
}
