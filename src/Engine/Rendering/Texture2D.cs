namespace Fenrook.Engine;

/// <summary>
/// Texels made in code. Rows run from the bottom (y = 0) up. Changes reach the screen after
/// <see cref="Apply"/>, which is when the backend uploads again.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private readonly byte[] _rgba;
    private readonly float[] _floats;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba8, string name = "Texture")
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Format = format;
        _rgba = format == TextureFormat.Rgba8 ? new byte[width * height * 4] : [];
        _floats = format == TextureFormat.RFloat ? new float[width * height] : [];
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>How the texture is sampled between texels; bilinear unless set.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Whether the texture is sampled with bilinear filtering (else nearest texel).</summary>
    public bool Bilinear
    {
        get => FilterMode == FilterMode.Bilinear;
        set => FilterMode = value ? FilterMode.Bilinear : FilterMode.Point;
    }

    /// <summary>What the texture shows outside [0, 1]; clamped unless set.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    internal ReadOnlySpan<byte> RgbaSpan => _rgba;

    internal ReadOnlySpan<float> FloatSpan => _floats;

    /// <summary>The texel as a colour; a float texture gives (value, value, value, 1).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        if (Format == TextureFormat.RFloat)
        {
            float v = _floats[i];
            return new Color(v, v, v, 1f);
        }

        int b = i * 4;
        return Color.FromBytes(_rgba[b], _rgba[b + 1], _rgba[b + 2], _rgba[b + 3]);
    }

    /// <summary>Sets a texel; a float texture keeps the red channel.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        if (Format == TextureFormat.RFloat)
        {
            _floats[i] = color.R;
            return;
        }

        int b = i * 4;
        _rgba[b] = Color.ToByte(color.R);
        _rgba[b + 1] = Color.ToByte(color.G);
        _rgba[b + 2] = Color.ToByte(color.B);
        _rgba[b + 3] = Color.ToByte(color.A);
    }

    public float GetValue(int x, int y) => Format == TextureFormat.RFloat ? _floats[Index(x, y)] : GetPixel(x, y).R;

    public void SetValue(int x, int y, float value)
    {
        if (Format == TextureFormat.RFloat)
        {
            _floats[Index(x, y)] = value;
        }
        else
        {
            SetPixel(x, y, new Color(value, value, value, 1f));
        }
    }

    /// <summary>Fills every texel with one colour.</summary>
    public void Fill(Color color)
    {
        if (Format == TextureFormat.RFloat)
        {
            _floats.AsSpan().Fill(color.R);
            return;
        }

        Span<byte> texel = [Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A)];
        uint packed = BitConverter.ToUInt32(texel);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_rgba.AsSpan()).Fill(packed);
    }

    /// <summary>Writes every texel of a float texture at once, row by row from the bottom; the length must be width × height.</summary>
    public void SetPixelData(ReadOnlySpan<float> values)
    {
        RequireFormat(TextureFormat.RFloat);
        RequireLength(values.Length, _floats.Length);
        values.CopyTo(_floats);
    }

    /// <summary>Writes every texel of an RGBA8 texture at once (four bytes a texel, rows from the bottom); the length must be width × height × 4.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        RequireFormat(TextureFormat.Rgba8);
        RequireLength(rgba.Length, _rgba.Length);
        rgba.CopyTo(_rgba);
    }

    /// <summary>Copies every texel of a float texture out, row by row from the bottom.</summary>
    public void GetPixelData(Span<float> destination)
    {
        RequireFormat(TextureFormat.RFloat);
        RequireLength(destination.Length, _floats.Length);
        _floats.CopyTo(destination);
    }

    /// <summary>Copies every texel of an RGBA8 texture out, four bytes a texel.</summary>
    public void GetPixelData(Span<byte> destination)
    {
        RequireFormat(TextureFormat.Rgba8);
        RequireLength(destination.Length, _rgba.Length);
        _rgba.CopyTo(destination);
    }

    /// <summary>Marks the texels as changed, so the backend uploads them before the next draw.</summary>
    public void Apply() => Version++;

    internal override void DestroyNow() => IsDestroyed = true;

    private void RequireFormat(TextureFormat format)
    {
        if (Format != format)
        {
            throw new InvalidOperationException($"Texture '{Name}' is {Format}, not {format}.");
        }
    }

    private void RequireLength(int given, int expected)
    {
        if (given != expected)
        {
            throw new ArgumentException($"Texture '{Name}' of {Width} x {Height} needs {expected} values, not {given}.");
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside texture '{Name}' of {Width} x {Height}.");
        }

        return (y * Width) + x;
    }
}
