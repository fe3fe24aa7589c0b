namespace Fenrook.Content.World;

/// <summary>The breakable props the art kit makes.</summary>
public enum WorldPropKind
{
    Crate,
    SmallCrate,
    Pillar,
    Post,
}
