namespace Stepstone.Engine;

/// <summary>The pixels of sprites at the sizes they are shown in, made when first needed and dropped when long unused.</summary>
sealed class RasterCache(FaultLog faults, WorkCounts work, bool wait) : IDisposable
{
    const int BytesPerPixel = 4;
    const int SmallestSide = 24;
    const int LargestSide = 4096;

    // A raster serves from a little above its own size down to about half of it; beyond that it blurs or sparkles.
    const float MostEnlarged = 1.04f;
    const float MostReduced = 1.8f;

    /// <summary>A picture that is needed in a second size is probably zooming, so it is made with room to grow.</summary>
    const float Headroom = 1.25f;

    /// <summary>One that then keeps its size for this many frames is made again to fit, which is sharper and faster.</summary>
    const int SteadyFrames = 15;

    readonly Dictionary<Sprite, List<Entry>> entries = [];
    long frame;

    /// <summary>
    /// Pictures that the last frame did not show are kept up to a window's worth of pixels, so that one that comes and
    /// goes is not made again each time, while those of a screen left behind are let go: on the graphics card or not,
    /// they take memory.
    /// </summary>
    public void BeginFrame(int windowWidth, int windowHeight)
    {
        if (UnshownBytes() > (long)windowWidth * windowHeight * BytesPerPixel)
            DropOldest();
        frame++;
    }

    /// <summary>The best pixels at hand for showing the sprite that many pixels wide; null until the first are ready.</summary>
    /// <param name="pending">Whether pixels are on their way: none are ready yet, and none failed.</param>
    public Raster? Get(Sprite sprite, float pixelWidth, out bool pending)
    {
        if (!entries.TryGetValue(sprite, out var sizes))
            entries[sprite] = sizes = [];
        int width = Math.Clamp((int)MathF.Round(pixelWidth), SmallestSide, LargestSide);
        Entry? fitting = null, ready = null;
        foreach (var entry in sizes)
        {
            if (width <= entry.Width * MostEnlarged && width * MostReduced >= entry.Width && IsNearer(entry, fitting))
                fitting = entry;
            if (entry.Pixels.IsCompleted && IsNearer(entry, ready))
                ready = entry;
        }
        if (fitting is null)
            sizes.Add(fitting = Make(sprite, sizes.Count == 0 || wait ? width : (int)(width * Headroom)));
        else if (fitting.Width != width && fitting.FramesAskedAt(width, frame) > SteadyFrames)
            sizes.Add(fitting = Make(sprite, width));
        fitting.LastUse = frame;
        var chosen = fitting.Pixels.IsCompleted ? fitting : ready;
        pending = chosen is null;
        return chosen?.Pixels.Result;

        bool IsNearer(Entry entry, Entry? than) => than is null || Math.Abs(entry.Width - width) < Math.Abs(than.Width - width);
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values.SelectMany(sizes => sizes))
            entry.Pixels.Result?.Image.Dispose();
    }

    Entry Make(Sprite sprite, int width)
    {
        int height = Math.Max(1, (int)MathF.Round(width * sprite.Size.Y / sprite.Size.X));
        var entry = new Entry(
            width, (long)width * height * BytesPerPixel, wait ? Task.FromResult(Rasterise()) : Task.Run(Rasterise));
        work.Pictures++;
        return entry;

        Raster? Rasterise()
        {
            Raster? raster = null;
            faults.Guard($"Picture {sprite}", () => raster = new(sprite.Rasterise(width, height)));
            return raster;
        }
    }

    long UnshownBytes()
    {
        long unshown = 0;
        foreach (var sizes in entries.Values)
            foreach (var entry in sizes)
                if (entry.Pixels.IsCompleted && entry.LastUse < frame)
                    unshown += entry.Bytes;
        return unshown;
    }

    void DropOldest()
    {
        (List<Entry> Sizes, Entry Entry)? oldest = null;
        foreach (var sizes in entries.Values)
            foreach (var entry in sizes)
                if (entry.Pixels.IsCompleted && entry.LastUse < (oldest?.Entry.LastUse ?? frame))
                    oldest = (sizes, entry);
        if (oldest is not var (owner, unused))
            return;
        owner.Remove(unused);
        unused.Pixels.Result?.Image.Dispose();
    }

    sealed class Entry(int width, long bytes, Task<Raster?> pixels)
    {
        (int Width, long Since) asked;

        public int Width => width;
        public long Bytes => bytes;
        public Task<Raster?> Pixels => pixels;
        public long LastUse { get; set; }

        /// <summary>For how long this entry has stood in for that one width.</summary>
        public long FramesAskedAt(int askedWidth, long frame)
        {
            if (asked.Width != askedWidth || LastUse < frame - 1)
                asked = (askedWidth, frame);
            return frame - asked.Since;
        }
    }
}
