using SkiaSharp;

namespace Stepstone.Engine.Tests;

public sealed class DrawingTests
{
    const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\"/></svg>";

    /// <summary>A tile's shape, and a bar below it past clear rows: wide and narrow rows, and a gap.</summary>
    const string Tile = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 40\">"
        + "<polygon points=\"20,0 40,14 20,28 0,14\" fill=\"#c04020\"/><rect x=\"6\" y=\"33\" width=\"9\" height=\"4\" fill=\"#2080c0\"/></svg>";

    [Fact]
    public void Pictures_off_screen_are_kept_up_to_a_window_of_pixels_and_those_on_screen_always()
    {
        using var folder = new PictureFolder([.. Enumerable.Range(0, 5).Select(index => ($"{index}", Square))]);
        var pictures = folder.Pictures;
        var host = new Host();
        // A tenth of the canvas, so each picture is 50 pixels square: 10,000 bytes against a window's 36,864.
        Node[] shown = [.. Enumerable.Range(0, 5).Select(index => new Image(pictures.Get($"{index}")).Sized(500, 500).Node)];
        host.Root.Add(shown);
        using var renderer = new Renderer(host, waitForPictures: true);
        void Draw(int frames)
        {
            for (int frame = 0; frame < frames; frame++)
                renderer.Snapshot(128, 72).Dispose();
        }

        Draw(5);
        Assert.Equal(5, host.Work.Pictures);
        foreach (var node in shown[1..])
            node.Hide();
        Draw(5);
        foreach (var node in shown)
            node.Show();
        Draw(1);

        // One of the four left off screen went, which made 40,000 bytes a window's worth again.
        Assert.Equal(6, host.Work.Pictures);
        Assert.Empty(host.Faults.Entries);
    }

    [Fact]
    public void A_picture_at_its_own_size_shows_every_pixel_of_its_drawing_where_it_stands()
    {
        using var folder = new PictureFolder(("Tile", Tile));
        var tile = folder.Pictures.Get("Tile");
        var host = new Host();
        host.Root.Add(new Image(tile).Sized(40, 40).Node);
        using var renderer = new Renderer(host, waitForPictures: true);
        var (width, height) = ((int)Host.CanvasSize.X, (int)Host.CanvasSize.Y);
        renderer.Snapshot(width, height).Dispose();
        using var drawn = renderer.Snapshot(width, height);

        using var expected = SKSurface.Create(new SKImageInfo(width, height));
        expected.Canvas.Clear(SKColors.Black);
        using (var pixels = tile.Rasterise(40, 40))
            expected.Canvas.DrawImage(pixels, width / 2 - 20, height / 2 - 20, SKSamplingOptions.Default);
        using var wanted = expected.Snapshot();
        Assert.Equal(Pixels(wanted), Pixels(drawn));
        Assert.Empty(host.Faults.Entries);
    }

    [Fact]
    public void A_frame_is_whole_once_every_picture_that_it_shows_is_drawn()
    {
        using var folder = new PictureFolder(("Square", Square), ("Tile", Tile));
        var host = new Host();
        var image = new Image(folder.Pictures.Get("Square"));
        var (named, unnamed) = (new Node("Field", image.Sized(500, 500).Node), new Node());
        host.Root.Add(new Layer(host.CanvasCamera, mask: 1).Stretched().Holding(unnamed, named).Node);
        using var renderer = new Renderer(host);

        renderer.Snapshot(1280, 720).Dispose();
        Assert.False(renderer.IsWhole);
        Assert.True(DrawsWholeWithin(TimeSpan.FromSeconds(10)));
        // A frame names the screens that it shows, so that a log can tell which one was whole.
        Assert.Equal(["Field"], renderer.Screens);

        // A picture that changes keeps the last one until the new one is ready, which is whole too.
        image.Sprite = folder.Pictures.Get("Tile");
        renderer.Snapshot(1280, 720).Dispose();
        Assert.True(renderer.IsWhole);
        named.Hide();
        renderer.Snapshot(1280, 720).Dispose();
        Assert.Empty(renderer.Screens);
        Assert.Empty(host.Faults.Entries);

        bool DrawsWholeWithin(TimeSpan patience)
        {
            for (var deadline = DateTime.UtcNow + patience; DateTime.UtcNow < deadline; Thread.Sleep(10))
            {
                renderer.Snapshot(1280, 720).Dispose();
                if (renderer.IsWhole)
                    return true;
            }
            return false;
        }
    }

    static uint[] Pixels(SKImage image)
    {
        using var bitmap = SKBitmap.FromImage(image);
        return [.. bitmap.Pixels.Select(pixel => (uint)pixel)];
    }

    /// <summary>Drawings in a folder of their own, read from there while they are in use.</summary>
    sealed class PictureFolder : IDisposable
    {
        readonly DirectoryInfo folder = Directory.CreateTempSubdirectory();

        public PictureFolder(params (string Name, string Svg)[] drawings)
        {
            foreach (var (name, svg) in drawings)
                File.WriteAllText(Path.Combine(folder.FullName, $"{name}.svg"), svg);
            File.WriteAllText(Path.Combine(folder.FullName, "catalogue.xml"), "<Catalogue>"
                + string.Concat(drawings.Select(drawing => $"<Picture name=\"{drawing.Name}\" file=\"{drawing.Name}.svg\"/>"))
                + "</Catalogue>");
            Pictures = new(folder.FullName);
        }

        public Pictures Pictures { get; }

        public void Dispose() => folder.Delete(recursive: true);
    }
}
