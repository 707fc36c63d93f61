using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>The pixels of sprites at the sizes they are shown in, made when first needed and dropped when long unused.</summary>
sealed class RasterCache(FaultLog faults, bool wait) : IDisposable
{
    /// <summary>Pictures not on screen are kept up to this many bytes.</summary>
    const long Budget = 32 << 20;
    const int SmallestSide = 24;
    const int LargestSide = 4096;

    // A raster serves from a little above its own size down to about half of it; beyond that it blurs or sparkles.
    const float MostEnlarged = 1.04f;
    const float MostReduced = 1.8f;

    /// <summary>A picture that is needed in a second size is probably zooming, so it is made with room to grow.</summary>
    const float Headroom = 1.25f;

    readonly Dictionary<Sprite, List<Raster>> rasters = [];
    long frame;
    long bytes;

    public void BeginFrame()
    {
        if (bytes > Budget)
            DropOldest();
        frame++;
    }

    /// <summary>The best pixels at hand for showing the sprite that many pixels wide; null until the first are ready.</summary>
    public SKImage? Get(Sprite sprite, float width)
    {
        if (!rasters.TryGetValue(sprite, out var sizes))
            rasters[sprite] = sizes = [];
        width = Math.Clamp(width, SmallestSide, LargestSide);
        Raster? fitting = null, standIn = null;
        foreach (var raster in sizes)
        {
            if (width <= raster.Width * MostEnlarged && width * MostReduced >= raster.Width
                && raster.Width < (fitting?.Width ?? int.MaxValue))
                fitting = raster;
            if (raster.Pixels.IsCompleted && raster.Width > (standIn?.Width ?? 0))
                standIn = raster;
        }
        if (fitting is null)
            sizes.Add(fitting = Make(sprite, (int)MathF.Round(sizes.Count == 0 || wait ? width : width * Headroom)));
        fitting.LastUse = frame;
        return (fitting.Pixels.IsCompleted ? fitting : standIn)?.Pixels.Result;
    }

    public void Dispose()
    {
        foreach (var raster in rasters.Values.SelectMany(sizes => sizes))
            raster.Pixels.Result?.Dispose();
    }

    Raster Make(Sprite sprite, int width)
    {
        int height = Math.Max(1, (int)MathF.Round(width * sprite.Size.Y / sprite.Size.X));
        var raster = new Raster(width, (long)width * height * 4, wait ? Task.FromResult(Rasterise()) : Task.Run(Rasterise));
        bytes += raster.Bytes;
        return raster;

        SKImage? Rasterise()
        {
            SKImage? image = null;
            faults.Guard($"Picture {sprite}", () => image = sprite.Rasterise(width, height));
            return image;
        }
    }

    void DropOldest()
    {
        (List<Raster> Sizes, Raster Raster)? oldest = null;
        foreach (var sizes in rasters.Values)
            foreach (var raster in sizes)
                if (raster.Pixels.IsCompleted && raster.LastUse < (oldest?.Raster.LastUse ?? frame))
                    oldest = (sizes, raster);
        if (oldest is not var (owner, unused))
            return;
        owner.Remove(unused);
        bytes -= unused.Bytes;
        unused.Pixels.Result?.Dispose();
    }

    sealed record Raster(int Width, long Bytes, Task<SKImage?> Pixels)
    {
        public long LastUse { get; set; }
    }
}
