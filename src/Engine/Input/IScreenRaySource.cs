namespace Fenrook.Engine;

/// <summary>Turns a screen point (pixels, origin bottom left) into a world ray; the main camera provides one.</summary>
public interface IScreenRaySource
{
    Ray ScreenPointToRay(System.Numerics.Vector2 screenPoint);
}
