using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A reusable list of draw commands that a backend plays in order; it grows but is never shrunk, so a steady frame allocates nothing.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private (Vector2 Min, Vector2 Max)[] _clips = new (Vector2, Vector2)[16];
    private int _clipDepth;

    public int Count { get; private set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _commands[index];
        }
    }

    /// <summary>The clip in force, or an unbounded one.</summary>
    public (Vector2 Min, Vector2 Max) CurrentClip => _clipDepth == 0 ? (new Vector2(float.MinValue), new Vector2(float.MaxValue)) : _clips[_clipDepth - 1];

    public void Clear()
    {
        // Drop references so destroyed textures and old strings can go.
        Array.Clear(_commands, 0, Count);
        Count = 0;
        _clipDepth = 0;
    }

    public void AddQuad(in UiQuad quad, Texture2D? texture, Rect uv, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        ref var c = ref Next();
        c.Kind = UiDrawKind.Quad;
        c.Quad = quad;
        c.Texture = texture;
        c.Uv = uv;
        c.Color = color;
    }

    public void AddText(in UiQuad line, string text, int start, int length, Font font, float fontSize, Color color)
    {
        if (color.A <= 0f || length <= 0)
        {
            return;
        }

        ref var c = ref Next();
        c.Kind = UiDrawKind.Text;
        c.Quad = line;
        c.Text = text;
        c.Start = start;
        c.Length = length;
        c.Font = font;
        c.FontSize = fontSize;
        c.Color = color;
    }

    /// <summary>Narrows the clip to a rectangle (intersected with the one in force) until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(Vector2 min, Vector2 max)
    {
        var (curMin, curMax) = CurrentClip;
        min = Vector2.Max(min, curMin);
        max = Vector2.Max(min, Vector2.Min(max, curMax));
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        _clips[_clipDepth++] = (min, max);
        ref var c = ref Next();
        c.Kind = UiDrawKind.PushClip;
        c.ClipMin = min;
        c.ClipMax = max;
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("No clip to pop.");
        }

        _clipDepth--;
        ref var c = ref Next();
        c.Kind = UiDrawKind.PopClip;
        if (_clipDepth > 0)
        {
            (c.ClipMin, c.ClipMax) = _clips[_clipDepth - 1];
        }
        else
        {
            c.ClipMin = new Vector2(float.MinValue);
            c.ClipMax = new Vector2(float.MaxValue);
        }
    }

    private ref UiDrawCommand Next()
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        return ref _commands[Count++];
    }
}
