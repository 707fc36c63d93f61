using System.Globalization;
using SkiaSharp;

namespace Stepstone.Engine;

public enum Align { Start, Centre, End }

/// <summary>A text broken into lines at one size.</summary>
sealed class TextBlock
{
    const float LineHeight = 1.3f;

    /// <summary>From a line's middle down to its baseline, in font sizes.</summary>
    const float BaselineDrop = 0.36f;

    readonly List<(string Text, float Width)> lines = [];
    readonly FontWeight weight;

    /// <param name="wrapWidth">Infinite for a text that breaks only where it says so.</param>
    public TextBlock(string text, FontWeight weight, float fontSize, float wrapWidth)
    {
        (this.weight, FontSize) = (weight, fontSize);
        foreach (string paragraph in text.Split('\n'))
            Break(paragraph, wrapWidth);
        Size = new(lines.Max(line => line.Width), lines.Count * fontSize * LineHeight);
    }

    public float FontSize { get; }
    public Vector2 Size { get; }

    /// <summary>The glyphs, placed around the middle of the block's left edge, centre or right edge.</summary>
    public SKTextBlob? Build(Align align)
    {
        using var builder = new SKTextBlobBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            float baseline = ((i + 0.5f) * LineHeight + BaselineDrop) * FontSize - Size.Y / 2;
            TextRuns.Set(lines[i].Text, weight, FontSize, builder, new(-lines[i].Width * (int)align / 2, baseline));
        }
        return builder.Build();
    }

    void Break(string paragraph, float wrapWidth)
    {
        while (Width(paragraph) > wrapWidth && FirstBreak(paragraph, wrapWidth) is var end && end < paragraph.Length)
        {
            lines.Add((paragraph[..end], Width(paragraph[..end])));
            paragraph = paragraph[end..].TrimStart(' ');
        }
        lines.Add((paragraph, Width(paragraph)));
    }

    /// <summary>After the last word that fits or, in a word longer than the line, after the last letter that does.</summary>
    int FirstBreak(string paragraph, float wrapWidth)
    {
        int end = 0;
        for (int blank; (blank = paragraph.IndexOf(' ', end + 1)) > 0 && Width(paragraph[..blank]) <= wrapWidth;)
            end = blank;
        if (end > 0)
            return end;
        end = StringInfo.GetNextTextElementLength(paragraph);
        for (int next; end < paragraph.Length
            && Width(paragraph[..(next = end + StringInfo.GetNextTextElementLength(paragraph, end))]) <= wrapWidth;)
            end = next;
        return end;
    }

    float Width(string text) => TextRuns.Width(text, weight, FontSize);
}
