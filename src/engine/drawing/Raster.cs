using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>A picture's pixels, with what it takes to draw no more of them than shows.</summary>
sealed class Raster
{
    const uint Clear = 0;
    const uint OpaqueBlack = 0xff000000;

    public Raster(SKImage image)
    {
        (Image, Size) = (image, new(image.Width, image.Height));
        using var pixmap = image.PeekPixels();
        var pixels = pixmap.GetPixelSpan<uint>();
        var (left, top, right, bottom) = (image.Width, image.Height, 0, 0);
        for (int y = 0; y < image.Height; y++)
        {
            var row = pixels.Slice(y * image.Width, image.Width);
            if (row.IndexOfAnyExcept(Clear) is not (>= 0 and var first))
                continue;
            (left, right) = (Math.Min(left, first), Math.Max(right, row.LastIndexOfAnyExcept(Clear) + 1));
            (top, bottom) = (Math.Min(top, y), y + 1);
        }
        // One clear pixel is kept all round, for smooth sampling to fade into.
        Drawn = SKRect.Intersect(new(left - 1, top - 1, right + 1, bottom + 1), SKRect.Create(Size.X, Size.Y));
        IsOpaque = !pixels.ContainsAnyInRange(Clear, OpaqueBlack - 1);
    }

    public SKImage Image { get; private set; }
    public Vector2 Size { get; }

    /// <summary>The part that is not clear.</summary>
    public SKRect Drawn { get; }

    public bool IsOpaque { get; }

    /// <summary>Moves the pixels to the graphics card, which draws from there, and lets go of the copy in memory.</summary>
    public void Upload(GRContext graphics)
    {
        if (Image.IsTextureBacked || Image.ToTextureImage(graphics, mipmapped: false, budgeted: false) is not { } texture)
            return;
        Image.Dispose();
        Image = texture;
    }
}
