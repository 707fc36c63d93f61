using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>
/// A text in its <see cref="Graphic.Color"/>. Its node takes the text's size; given less room, the text shrinks to fit.
/// </summary>
public sealed class Label(string text = "") : Graphic, IMeasured
{
    /// <summary>Rounding in a layout must not make a text that was measured to fit wrap or shrink.</summary>
    const float Slack = 0.5f;

    // Nested layouts ask for the size in turn without a limit, in the room that they offer and in the room that they give.
    readonly (Shape Shape, Vector2 Size)[] measured = new (Shape, Vector2)[3];
    int oldestMeasured;
    (Shape Shape, float Height, Align Align, TextBlock? Block, SKTextBlob? Glyphs) fitted;

    public string Text { get; set; } = text;
    public float FontSize { get; set; } = 20;

    /// <summary>The size below which the text overflows rather than shrinks.</summary>
    public float MinFontSize { get; set; } = 16;

    public FontWeight Weight { get; set; } = FontWeight.Bold;
    public Align Align { get; set; } = Align.Centre;

    /// <summary>Where the lines stand in a taller node; <see cref="Align.Start"/> is the top.</summary>
    public Align VerticalAlign { get; set; } = Align.Centre;

    public bool Wraps { get; set; }
    public Color Outline { get; set; }

    /// <summary>How far the outline reaches beyond the letters, as a share of the font size.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The size that the text is drawn at in its node, once shrunk to fit.</summary>
    public float FittedFontSize => Fit().FontSize;

    /// <summary>Whether the text is larger than its node even at <see cref="MinFontSize"/>.</summary>
    public bool Overflows => Text.Length > 0 && !Fits(Fit());

    public Vector2 Measure(float room)
    {
        var shape = ShapeAt(Wraps ? room : 0);
        foreach (var known in measured)
            if (known.Shape == shape)
                return known.Size;
        oldestMeasured = (oldestMeasured + 1) % measured.Length;
        return (measured[oldestMeasured] = (shape, Set(FontSize, room).Size)).Size;
    }

    /// <summary>The width of <paramref name="part"/> on one line in this label's type.</summary>
    public float WidthOf(string part) => TextRuns.Width(part, Weight, FontSize);

    protected internal override void Draw(Renderer renderer, SKRect box, Color color)
    {
        var block = Fit();
        if (Text.Length == 0 || (fitted.Glyphs ??= block.Build(Align)) is not { } glyphs)
            return;
        float x = box.Left + box.Width * (int)Align / 2;
        float y = box.MidY + (box.Height - block.Size.Y) * ((int)VerticalAlign - 1) / 2;
        if (OutlineWidth > 0)
            renderer.Canvas.DrawText(glyphs, x, y,
                renderer.Paint(Outline.WithAlpha(Outline.A * color.A), 2 * OutlineWidth * block.FontSize));
        renderer.Canvas.DrawText(glyphs, x, y, renderer.Paint(color));
    }

    TextBlock Fit()
    {
        var shape = ShapeAt(Node.Size.X);
        if (fitted.Block is { } known && fitted.Shape == shape && fitted.Height == Node.Size.Y && fitted.Align == Align)
            return known;
        var block = Set(FontSize, Node.Size.X);
        while (!Fits(block) && block.FontSize > MinFontSize)
            block = Set(Math.Max(MinFontSize, block.FontSize - 1), Node.Size.X);
        fitted.Glyphs?.Dispose();
        fitted = (shape, Node.Size.Y, Align, block, null);
        return block;
    }

    // The blank above the first line and below the last may stick out.
    bool Fits(TextBlock block) => block.Size.X <= Node.Size.X + Slack && block.Size.Y - block.FontSize / 4 <= Node.Size.Y;

    TextBlock Set(float fontSize, float width)
    {
        if (Node.Host is { } host)
            host.Work.Texts++;
        return new(Text, Weight, fontSize, Wraps ? width + Slack : float.PositiveInfinity);
    }

    Shape ShapeAt(float width) => new(Text, FontSize, Weight, Wraps, width);

    readonly record struct Shape(string Text, float FontSize, FontWeight Weight, bool Wraps, float Width);
}
