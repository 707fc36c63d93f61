using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>A rounded slab: a face over a darker lip, inside an outline. Panels, buttons and gauges are made of it.</summary>
public sealed class Plate(Color face) : Graphic
{
    const float ShineHeight = 5;
    const float ShineAlpha = 0.35f;

    public Color Face { get; set; } = face;
    public Color Lip { get; set; }
    public float LipHeight { get; set; }
    public Color Outline { get; set; }
    public float OutlineWidth { get; set; }
    public float Radius { get; set; }

    /// <summary>Whether a highlight lies along the top.</summary>
    public bool Shines { get; set; }

    /// <summary>The share of the width that is drawn, from the left.</summary>
    public float FillAmount { get; set; } = 1;

    protected internal override void Draw(Renderer renderer, SKRect box, Color color)
    {
        if (!(FillAmount > 0))
            return;
        box.Right = box.Left + box.Width * Math.Min(FillAmount, 1);
        float radius = Math.Min(Radius, Math.Min(box.Width, box.Height) / 2);
        if (OutlineWidth > 0)
        {
            box.Inflate(-OutlineWidth / 2, -OutlineWidth / 2);
            radius = Math.Max(0, radius - OutlineWidth / 2);
        }
        var canvas = renderer.Canvas;
        if (LipHeight > 0)
        {
            var lip = box with { Top = Math.Max(box.Top, box.Bottom - LipHeight - 2 * radius) };
            canvas.DrawRoundRect(lip, radius, radius, renderer.Paint(Lip * color));
        }
        canvas.DrawRoundRect(box with { Bottom = box.Bottom - LipHeight }, radius, radius, renderer.Paint(Face * color));
        if (Shines && box.Width > 2 * radius)
        {
            var shine = SKRect.Create(
                box.Left + radius * 0.7f, box.Top + OutlineWidth + 1, box.Width - radius * 1.4f, ShineHeight);
            canvas.DrawRoundRect(shine, ShineHeight / 2, ShineHeight / 2, renderer.Paint(color.WithAlpha(color.A * ShineAlpha)));
        }
        if (OutlineWidth > 0)
            canvas.DrawRoundRect(box, radius, radius, renderer.Paint(Outline * color, OutlineWidth));
    }
}
