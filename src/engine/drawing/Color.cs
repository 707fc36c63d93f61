/*
 * Carries colours as floats so that tints can be multiplied and blended, and turns them into
 * Skia's bytes in ToSkia. Nothing clamps before that, so a channel may leave the range 0 to 1 in
 * between.
 */
using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1) =>
        new((rgb >> 16 & 0xff) / 255f, (rgb >> 8 & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color from, Color to, float blend) => new(
        float.Lerp(from.R, to.R, blend), float.Lerp(from.G, to.G, blend),
        float.Lerp(from.B, to.B, blend), float.Lerp(from.A, to.A, blend));

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public SKColor ToSkia() => new(Byte(R), Byte(G), Byte(B), Byte(A));

    /// <summary>
    /// The cast cuts off the fraction, so the added half rounds to nearest: 0.5 becomes 127.5 + 0.5
    /// = 128.
    /// </summary>
    static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0, 1) * 255 + 0.5f);
}
