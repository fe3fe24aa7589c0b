/*
 * Keeps one GPU copy per engine texture and hands it out by reference identity. Get compares the
 * stored version, size, format and sampling with the texture's present state and does the least
 * work that brings the copy up to date: nothing, new sampling, new texels, or a full upload.
 * EndFrame drops the copies of destroyed textures, and Dispose drops the rest. The calls reach
 * OpenGL, so they need the window's context to be open.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Fenrook.Engine.Raylib;

/// <summary>Engine textures on the GPU, uploaded again after <see cref="Engine.Texture2D.Apply"/> and released when destroyed.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture2D> _stale = [];

    /// <summary>
    /// The returned handle can be unloaded by a later Get or EndFrame, so callers should ask again
    /// for each draw instead of keeping it.
    /// </summary>
    public RTexture Get(Engine.Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                // Filter and wrap are compared apart from the version, so changing them costs no
                // texel upload.
                if (entry.Filter != texture.FilterMode || entry.Wrap != texture.WrapMode)
                {
                    ApplySampling(entry, texture);
                }

                return entry.Gpu;
            }

            // Same size and format (a height map after a crater): new texels into the same texture.
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height && entry.Gpu.Format == FormatOf(texture))
            {
                Update(entry.Gpu, texture);
                entry.Version = texture.Version;
                return entry.Gpu;
            }

            // Size or format changed, so the old texture can't take the new texels; it is freed
            // first, or its GPU memory would leak once the entry is replaced.
            Rl.UnloadTexture(entry.Gpu);
            _entries.Remove(texture);
        }

        var fresh = new Entry { Gpu = Upload(texture), Version = texture.Version };
        ApplySampling(fresh, texture);
        _entries[texture] = fresh;
        return fresh.Gpu;
    }

    /// <summary>
    /// Unlike meshes, textures are not released for going undrawn; only destruction counts here.
    /// </summary>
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

        // Removal waits for this second loop, so the keys are not changed while they are being
        // walked.
        foreach (var texture in _stale)
        {
            Rl.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }

        // Emptied again so that the list doesn't keep destroyed textures reachable until the next
        // frame.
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
            // Pins the texels so that the garbage collector can't move them while the native call
            // reads them.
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

        return gpu;
    }

    private static void ApplySampling(Entry entry, Engine.Texture2D texture)
    {
        Rl.SetTextureFilter(entry.Gpu, texture.FilterMode == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Rl.SetTextureWrap(entry.Gpu, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Remembered for the comparison in Get, which would otherwise set the sampling again on
        // each call.
        entry.Filter = texture.FilterMode;
        entry.Wrap = texture.WrapMode;
    }

    /// <summary>
    /// Must agree with the formats Upload picks. Both take four bytes a texel, so equal sizes alone
    /// would not tell them apart.
    /// </summary>
    private static PixelFormat FormatOf(Engine.Texture2D texture) =>
        texture.Format == TextureFormat.RFloat ? PixelFormat.UncompressedR32 : PixelFormat.UncompressedR8G8B8A8;

    private static void Update(RTexture gpu, Engine.Texture2D texture)
    {
        if (texture.Format == TextureFormat.RFloat)
        {
            fixed (float* data = texture.FloatSpan)
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, gpu.Format, data);
            }
        }
        else
        {
            fixed (byte* data = texture.RgbaSpan)
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, gpu.Format, data);
            }
        }
    }

    private static RTexture Load(void* data, Engine.Texture2D texture, PixelFormat format)
    {
        // The engine's rows run bottom up, which is also how OpenGL reads texture memory.
        uint id = Rlgl.LoadTexture(data, texture.Width, texture.Height, format, 1);
        // Get later checks width, height and format against these values to decide whether the
        // texture can be reused.
        return new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
    }

    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }
}
