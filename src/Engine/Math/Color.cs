using System.Globalization;
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Colour helpers beyond the core of <see cref="Color"/>: more named colours, hex text, vectors.</summary>
public static class ColorExtensions
{
    extension(Color)
    {
        public static Color Cyan => new(0f, 1f, 1f, 1f);

        public static Color Magenta => new(1f, 0f, 1f, 1f);

        public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

        public static Color FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

        public static Color LerpUnclamped(Color a, Color b, float t) =>
            new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

        /// <summary>True when every channel differs by less than a small tolerance.</summary>
        public static bool Approximately(Color a, Color b) =>
            EngineMath.Approximately(a.R, b.R) && EngineMath.Approximately(a.G, b.G) &&
            EngineMath.Approximately(a.B, b.B) && EngineMath.Approximately(a.A, b.A);

        /// <summary>
        /// Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out); alpha is 1 when not given.
        /// </summary>
        public static bool TryParseHex(string? text, out Color color)
        {
            color = default;
            if (string.IsNullOrWhiteSpace(text))
            {
                return false;
            }

            var s = text.AsSpan().Trim();
            if (s[0] == '#')
            {
                s = s[1..];
            }

            if (s.Length is 3 or 4)
            {
                Span<byte> nibbles = stackalloc byte[4];
                nibbles[3] = 15;
                for (int i = 0; i < s.Length; i++)
                {
                    if (!byte.TryParse(s.Slice(i, 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out nibbles[i]))
                    {
                        return false;
                    }
                }

                color = Color.FromBytes((byte)(nibbles[0] * 17), (byte)(nibbles[1] * 17), (byte)(nibbles[2] * 17), (byte)(nibbles[3] * 17));
                return true;
            }

            if (s.Length is not (6 or 8))
            {
                return false;
            }

            Span<byte> bytes = stackalloc byte[4];
            bytes[3] = 255;
            for (int i = 0; i < s.Length / 2; i++)
            {
                if (!byte.TryParse(s.Slice(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
                {
                    return false;
                }
            }

            color = Color.FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
            return true;
        }

        /// <summary>Like <see cref="TryParseHex"/>, but a text that is not a colour is an error.</summary>
        public static Color ParseHex(string text) =>
            Color.TryParseHex(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour (expected #RRGGBB or #RRGGBBAA).");
    }

    extension(Color color)
    {
        public Vector4 ToVector() => new(color.R, color.G, color.B, color.A);

        public Color WithAlpha(float alpha) => color with { A = alpha };

        /// <summary>Six uppercase hex digits, red, green, blue: each channel × 255, rounded half to even, clamped.</summary>
        public string ToHexRgb() => string.Create(6, color, static (span, c) =>
        {
            WriteByte(span, 0, c.R);
            WriteByte(span, 2, c.G);
            WriteByte(span, 4, c.B);
        });

        /// <summary>Eight uppercase hex digits, red, green, blue, alpha.</summary>
        public string ToHexRgba() => string.Create(8, color, static (span, c) =>
        {
            WriteByte(span, 0, c.R);
            WriteByte(span, 2, c.G);
            WriteByte(span, 4, c.B);
            WriteByte(span, 6, c.A);
        });
    }

    private static void WriteByte(Span<char> span, int at, float channel)
    {
        const string Digits = "0123456789ABCDEF";
        byte b = Color.ToByte(channel);
        span[at] = Digits[b >> 4];
        span[at + 1] = Digits[b & 15];
    }
}
