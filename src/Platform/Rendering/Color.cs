/*
 * Stores a colour as four bytes and converts it to and from 0–1 floats and hex text. Float input
 * goes through ToByte, which rounds and saturates, whereas Lerp blends the bytes directly and
 * truncates. Values are immutable, so each operation returns a new colour.
 */
using System.Globalization;
using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 200, 80);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 213, 0);
    public static readonly Color Orange = new(255, 140, 0);
    public static readonly Color Grey = new(128, 128, 128);
    public static readonly Color DarkGrey = new(60, 60, 64);

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Strips any number of leading '#', so the prefix is optional; a non-hex digit makes
        // byte.Parse throw FormatException too.
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"Bad colour '{hex}'.");
        var r = byte.Parse(h.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var g = byte.Parse(h.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var b = byte.Parse(h.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var a = h.Length == 8 ? byte.Parse(h.AsSpan(6, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) : (byte)255;
        return new Color(r, g, b, a);
    }

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;
    public Vector4 ToVector4() => new(Rf, Gf, Bf, Af);

    /// <summary>
    /// Takes alpha as a 0–1 fraction, not a byte: 0.5 gives 128, while 128 saturates to 255.
    /// </summary>
    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t in range so the casts below stay within 0–255; they drop the fraction, so 0 to
        // 255 at 0.5 gives 127.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Brightens or darkens but keeps alpha; channels saturate separately, so strong scaling can
    /// shift the hue.
    /// </summary>
    public Color Scale(float k) => new(ToByte(Rf * k), ToByte(Gf * k), ToByte(Bf * k), A);

    /// <summary>
    /// Clamps before the cast because an out-of-range float has no dependable byte value: 1.2
    /// becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
