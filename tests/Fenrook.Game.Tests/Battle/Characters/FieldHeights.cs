/*
 * Samples the field's height function into a grid for the navigation surface, and on each Update
 * ticks the field's characters with the frame's delta time.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Characters;

/// <summary>The field's heights for its navigation surface, and the ticking of its characters.</summary>
internal sealed class FieldHeights : Component, INavigationHeightSource
{
    public FighterField? Field { get; set; }

    public NavigationHeightGrid CopyNavigationHeights() =>
        NavigationHeightGrid.FromFunction(Field!.Origin, new Vector2(FighterField.Extent, FighterField.Extent), 97, 97, Field.Height);

    protected override void Update()
    {
        // Field is assigned only after the component has been added.
        if (Field is null)
        {
            return;
        }

        foreach (var character in Field.Characters)
        {
            character.Tick(Time.DeltaTime);
        }
    }
}
