/*
 * Carries a level's layer array for ParallaxService, which treats null and empty alike as no
 * parallax.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Parallax;

/// <summary>A level's background layers.</summary>
public sealed class ParallaxView : Component
{
    private ParallaxViewObjectData[]? _datas = [];

    public ParallaxViewObjectData[]? Datas
    {
        get => _datas;
        set => _datas = value;
    }
}
