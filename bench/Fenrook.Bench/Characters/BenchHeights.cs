using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Bench.Characters;

/// <summary>The bench field's ground for its navigation surface; drives the fighters in Update, as their squads would.</summary>
internal sealed class BenchHeights : Component, INavigationHeightSource
{
    public Vector3 Origin { get; set; }

    public float Extent { get; set; }

    public FighterScene? Scene { get; set; }

    public NavigationHeightGrid CopyNavigationHeights() =>
        NavigationHeightGrid.FromFunction(Origin, new Vector2(Extent, Extent), 65, 65, FighterScene.Height);

    protected internal override void Update() => Scene?.Drive(Time.DeltaTime);
}
