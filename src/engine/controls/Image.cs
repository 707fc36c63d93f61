using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>Shows a sprite, as large as fits its node. Without a size of its own the node takes the sprite's.</summary>
public sealed class Image(Sprite? sprite = null) : Graphic, IMeasured
{
    Sprite? lastDrawn;
    (SKColor Color, SKColorFilter? Filter) tint;

    public Sprite? Sprite { get; set; } = sprite;

    /// <summary>False stretches the sprite over the whole node.</summary>
    public bool KeepsAspect { get; set; } = true;

    /// <summary>The share that is drawn, from the left.</summary>
    public float FillAmount { get; set; } = 1;

    /// <summary>The share that is drawn, from the top.</summary>
    public float HeightShown { get; set; } = 1;

    /// <summary>Touches on pixels less opaque than this pass through.</summary>
    public float TouchAlpha { get; set; }

    public Vector2 Measure(float room) => Sprite?.Size ?? default;

    protected override void OnSwitchOff() => lastDrawn = null;

    protected internal override bool Covers(Vector2 point)
    {
        if (!base.Covers(point) || TouchAlpha <= 0)
            return base.Covers(point);
        return Sprite is not null && Sprite.AlphaAt((point - Node.Centre) / Fitted(Sprite) + Anchors.Centre) >= TouchAlpha;
    }

    protected internal override void Draw(Renderer renderer, SKRect box, Color color)
    {
        if (Sprite is null)
            return;
        // While the next pose is being rasterised the last one stays, so a change of picture never blinks.
        if (TryDraw(Sprite, renderer, box, color, out bool pending))
            lastDrawn = Sprite;
        else if ((lastDrawn is null || !TryDraw(lastDrawn, renderer, box, color, out _)) && pending)
            renderer.MissPicture();
    }

    bool TryDraw(Sprite picture, Renderer renderer, SKRect box, Color color, out bool pending)
    {
        var size = Fitted(picture);
        if (renderer.Rasters.Get(picture, size.X * renderer.PixelScale, out pending) is not { } raster)
            return false;
        var source = SKRect.Intersect(raster.Drawn, SKRect.Create(
            MathF.Ceiling(raster.Size.X * FillAmount), MathF.Ceiling(raster.Size.Y * HeightShown)));
        var paint = renderer.Paint(Color.White.WithAlpha(color.A));
        // Soft edges would show as seams between tiles; a drawing's own edges are already smooth.
        paint.IsAntialias = false;
        paint.ColorFilter = Filter(color.WithAlpha(1).ToSkia());
        paint.BlendMode = raster.IsOpaque && color.A >= 1 ? SKBlendMode.Src : SKBlendMode.SrcOver;
        renderer.DrawPixels(raster, source, new(box.MidX - size.X / 2, box.MidY - size.Y / 2), size / raster.Size, paint);
        return true;
    }

    Vector2 Fitted(Sprite picture)
    {
        var fit = Node.Size / picture.Size;
        return KeepsAspect ? picture.Size * Math.Min(fit.X, fit.Y) : Node.Size;
    }

    SKColorFilter? Filter(SKColor color)
    {
        if (color != tint.Color)
        {
            tint.Filter?.Dispose();
            tint = (color, color == SKColors.White ? null : SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate));
        }
        return tint.Filter;
    }
}
