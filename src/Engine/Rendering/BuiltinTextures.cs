namespace Fenrook.Engine;

/// <summary>Small textures the engine's own default materials use.</summary>
public static class BuiltinTextures
{
    private static Texture2D? _softCircle;

    /// <summary>A white disc whose alpha falls off smoothly to its edge (the default particle).</summary>
    public static Texture2D SoftCircle => _softCircle ??= MakeSoftCircle(32);

    private static Texture2D MakeSoftCircle(int size)
    {
        var texture = new Texture2D(size, size, TextureFormat.Rgba8, "Soft circle");
        var texels = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / c;
                float a = EngineMath.Clamp01(1f - d);
                int i = ((y * size) + x) * 4;
                texels[i] = texels[i + 1] = texels[i + 2] = 255;
                texels[i + 3] = Color.ToByte(a * a * (3f - (2f * a)));
            }
        }

        texture.SetPixelData(texels);
        texture.Apply();
        return texture;
    }
}
