using Fenrook.Engine;

namespace Fenrook.Debugging.Utility;

/// <summary>Colours and textures the developer menu shares.</summary>
public static class DebugGuiUtility
{
    /// <summary>Background of the "Menu" toggle button: (60, 60, 60, 80) of 255.</summary>
    public static readonly Color TopButtonColor = new(60f / 255f, 60f / 255f, 60f / 255f, 80f / 255f);

    /// <summary>A new 1×1 texture of the colour, uploaded.</summary>
    public static Texture2D GenerateBackgroundTexture(Color color)
    {
        var texture = new Texture2D(1, 1, TextureFormat.Rgba8, "DebugMenuBackground");
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    public static Rect ScaleRect(Rect rect, System.Numerics.Vector2 scale) =>
        new(rect.X * scale.X, rect.Y * scale.Y, rect.Width * scale.X, rect.Height * scale.Y);
}
