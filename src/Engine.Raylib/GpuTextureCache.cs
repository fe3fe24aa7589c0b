using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Fenrook.Engine.Raylib;

/// <summary>Engine textures on the GPU, uploaded again after <see cref="Engine.Texture2D.Apply"/> and released when destroyed.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture2D> _stale = [];

    public RTexture Get(Engine.Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }

            Rl.UnloadTexture(entry.Gpu);
            _entries.Remove(texture);
        }

        var gpu = Upload(texture);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version };
        return gpu;
    }

    public void EndFrame()
    {
        _stale.Clear();
        foreach (var texture in _entries.Keys)
        {
            if (texture.IsDestroyed)
            {
                _stale.Add(texture);
            }
        }

        foreach (var texture in _stale)
        {
            Rl.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Rl.UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private static RTexture Upload(Engine.Texture2D texture)
    {
        RTexture gpu;
        if (texture.Format == TextureFormat.RFloat)
        {
            fixed (float* data = texture.FloatSpan)
            {
                gpu = Load(data, texture, PixelFormat.UncompressedR32);
            }
        }
        else
        {
            fixed (byte* data = texture.RgbaSpan)
            {
                gpu = Load(data, texture, PixelFormat.UncompressedR8G8B8A8);
            }
        }

        Rl.SetTextureFilter(gpu, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        return gpu;
    }

    private static RTexture Load(void* data, Engine.Texture2D texture, PixelFormat format)
    {
        // The engine's rows run bottom up, which is also how OpenGL reads texture memory.
        uint id = Rlgl.LoadTexture(data, texture.Width, texture.Height, format, 1);
        return new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
    }

    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version;
    }
}
