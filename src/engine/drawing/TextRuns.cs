/*
 * Measures and places text through one path, so the two agree: a line is split into runs of one
 * typeface each, whose widths add up to the line's while a builder, if given, takes their glyphs.
 */
using System.Text;
using SkiaSharp;

namespace Stepstone.Engine;

public enum FontWeight { SemiBold, Bold, ExtraBold }

/// <summary>Measures and sets text in the game's typeface, taking the letters that it lacks from the system's fonts.</summary>
static class TextRuns
{
    /// <summary>
    /// Indexed by the enum's value, so the values must run from 0 without gaps, and each name needs
    /// an embedded font resource called after it.
    /// </summary>
    static readonly SKTypeface[] Faces = [.. Enum.GetNames<FontWeight>().Select(weight =>
        SKTypeface.FromStream(typeof(TextRuns).Assembly.GetManifestResourceStream(weight + ".ttf")))];

    public static float Width(string text, FontWeight weight, float size) => Set(text, weight, size, null, default);

    /// <summary>
    /// Adds one line to <paramref name="blob"/>, from <paramref name="origin"/> on its baseline, and returns its width.
    /// </summary>
    public static float Set(string text, FontWeight weight, float size, SKTextBlobBuilder? blob, SKPoint origin)
    {
        using var font = new SKFont(Faces[(int)weight], size)
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
        };
        float width = 0;
        foreach (var (run, face) in Split(text, font))
        {
            // Split has already returned its whole list, so changing the shared font here cannot
            // disturb its glyph lookups.
            font.Typeface = face;
            blob?.AddRun(font.GetGlyphs(run), font, new SKPoint(origin.X + width, origin.Y));
            width += font.MeasureText(run);
        }
        return width;
    }

    static List<(string Text, SKTypeface Face)> Split(string text, SKFont own)
    {
        // Pure ASCII skips the glyph lookup; empty text gives no runs, hence width 0.
        if (Ascii.IsValid(text) || own.ContainsGlyphs(text))
            return text.Length == 0 ? [] : [(text, own.Typeface)];
        var runs = new List<(string Text, SKTypeface Face)>();
        foreach (var letter in text.EnumerateRunes())
        {
            var face = own.ContainsGlyph(letter.Value)
                ? own.Typeface
                : SKFontManager.Default.MatchCharacter(letter.Value) ?? own.Typeface;
            // Neighbours with the same face join: two own letters, then one borrowed, make two
            // runs.
            if (runs is [.., var last] && last.Face == face)
                runs[^1] = (last.Text + letter, face);
            else
                runs.Add((letter.ToString(), face));
        }
        return runs;
    }
}
