using Fenrook.Battle;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

/// <summary>What a selection command does with a touch: a ray from the main camera on the Default layer.</summary>
internal sealed class TouchPicker : Component
{
    public Collider? LastHit { get; private set; }

    public int Touches { get; private set; }

    protected override void Update()
    {
        if (!Input.PointerPressed || Camera.Main is not { } camera)
        {
            return;
        }

        Touches++;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        LastHit = Physics.Raycast(ray, out var hit, float.PositiveInfinity, LayerMasks.Default) ? hit.Collider : null;
    }

}

