using System.Numerics;
using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>Draws a host's tree on any Skia canvas, and keeps the pixels of the pictures that it has shown.</summary>
/// <param name="waitForPictures">Rasterise inside the frame, for a screenshot, rather than in the background.</param>
public sealed class Renderer(Host host, bool waitForPictures = false) : IDisposable
{
    static readonly Matrix3x2 FlipY = Matrix3x2.CreateScale(1, -1);

    static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);

    readonly RasterCache rasters = new(host.Faults, host.Work, waitForPictures);
    readonly SKPaint paint = new() { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };
    Matrix3x2 canvasToPixels;
    long frame;

    /// <summary>From the space of the graphic being drawn, with y down.</summary>
    Matrix3x2 toSurface;
    GRContext? graphics;

    public SKCanvas Canvas { get; private set; } = null!;

    /// <summary>Pixels for one unit of the graphic being drawn.</summary>
    internal float PixelScale { get; private set; }

    internal RasterCache Rasters => rasters;

    /// <summary>Whether the last frame drew every picture that it showed: none was still being rasterised.</summary>
    public bool IsWhole => missing == 0;

    int missing;
    readonly List<string> screens = [];

    /// <summary>The names of the named screens that the last frame drew, from the back to the front.</summary>
    public IReadOnlyList<string> Screens => screens;

    /// <summary>From the canvas to a surface of that size: as large as fits, and centred.</summary>
    public static Matrix3x2 Viewport(Vector2 surface)
    {
        var fit = surface / Host.CanvasSize;
        return FlipY * Matrix3x2.CreateScale(Math.Min(fit.X, fit.Y)) * Matrix3x2.CreateTranslation(surface / 2);
    }

    /// <summary>The canvas point that is shown at <paramref name="point"/> of a surface.</summary>
    public static Vector2 ToCanvas(Vector2 point, Vector2 surface) => Node.Undo(Viewport(surface), point);

    public void Draw(SKCanvas canvas, int width, int height)
    {
        (Canvas, canvasToPixels) = (canvas, Viewport(new(width, height)));
        graphics = canvas.Context as GRContext;
        (frame, missing) = (frame + 1, 0);
        screens.Clear();
        host.Arrange();
        rasters.BeginFrame(width, height);
        canvas.Clear(SKColors.Black);
        int outside = canvas.Save();
        Enter(canvasToPixels);
        canvas.ClipRect(BoxOf(host.Root));
        Draw(host.Root, Matrix3x2.Identity, null, Color.White);
        canvas.RestoreToCount(outside);
    }

    /// <summary>Notes a picture that the frame could not draw yet.</summary>
    internal void MissPicture() => missing++;

    /// <summary>A picture of the host as it stands.</summary>
    public SKImage Snapshot(int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        Draw(surface.Canvas, width, height);
        return surface.Snapshot();
    }

    /// <summary>The shared paint, set to fill in that colour, or to stroke when a width is given.</summary>
    public SKPaint Paint(Color color, float strokeWidth = 0)
    {
        paint.Color = color.ToSkia();
        paint.IsStroke = strokeWidth > 0;
        paint.StrokeWidth = strokeWidth;
        paint.ColorFilter = null;
        paint.IsAntialias = true;
        paint.BlendMode = SKBlendMode.SrcOver;
        return paint;
    }

    public void Dispose()
    {
        rasters.Dispose();
        paint.Dispose();
    }

    /// <summary>Draws a part of a raster whose upper left corner lies at <paramref name="origin"/>.</summary>
    internal void DrawPixels(Raster raster, SKRect source, Vector2 origin, Vector2 pixelSize, SKPaint with)
    {
        if (graphics is not null)
            raster.Upload(graphics);
        var stretch = raster.Size * Vector2.Abs(pixelSize * new Vector2(toSurface.M11, toSurface.M22) - Vector2.One);
        if (toSurface.M12 == 0 && stretch is { X: <= 1, Y: <= 1 })
        {
            // Copying to the nearest whole pixel is several times faster than sampling between them, on the processor
            // and on an OpenGL that draws there (a third less of its work in a battle's frame).
            var corner = Vector2.Round(Vector2.Transform(origin, toSurface));
            var place = SKRect.Create(corner.X + source.Left, corner.Y + source.Top, source.Width, source.Height);
            var matrix = Canvas.TotalMatrix;
            Canvas.ResetMatrix();
            Canvas.DrawImage(raster.Image, source, place, SKSamplingOptions.Default, with);
            Canvas.SetMatrix(matrix);
            return;
        }
        var target = SKRect.Create(origin.X + source.Left * pixelSize.X, origin.Y + source.Top * pixelSize.Y,
            source.Width * pixelSize.X, source.Height * pixelSize.Y);
        Canvas.DrawImage(raster.Image, source, target, Smooth, with);
    }

    void Draw(Node node, Matrix3x2 parentToWorld, Layer? layer, Color tint, bool isScreen = false)
    {
        tint *= node.Tint;
        if (!node.Shown || tint.A <= 0)
            return;
        if (isScreen && node.DrawnInFrame < frame - 1)
            host.Work.ScreensOpened++;
        if (isScreen && node.Name.Length > 0)
            screens.Add(node.Name);
        node.DrawnInFrame = frame;
        var own = node.Find<Layer>();
        layer = own ?? layer;
        var toWorld = node.ToParent * parentToWorld;
        var toPixels = layer is null ? toWorld * canvasToPixels : toWorld * layer.Camera.ToCanvas * canvasToPixels;
        if (layer is not { IsCulled: true })
            DrawGraphics(node, toPixels, tint);
        if (node.Clips)
        {
            Canvas.Save();
            Enter(toPixels);
            Canvas.ClipRect(BoxOf(node));
        }
        foreach (var child in node.ChildList)
            Draw(child, toWorld, layer, tint, isScreen: own is not null);
        if (node.Clips)
            Canvas.Restore();
    }

    void DrawGraphics(Node node, Matrix3x2 toPixels, Color tint)
    {
        foreach (var component in node.ComponentList)
        {
            if (component is not Graphic { Enabled: true, Color.A: > 0 } graphic)
                continue;
            Enter(toPixels);
            if (!Canvas.QuickReject(BoxOf(node)))
                graphic.Draw(this, BoxOf(node), graphic.Color * tint);
        }
    }

    void Enter(Matrix3x2 toPixels)
    {
        var m = toSurface = FlipY * toPixels;
        Canvas.SetMatrix(new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1));
        PixelScale = MathF.Sqrt(Math.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));
    }

    static SKRect BoxOf(Node node) => SKRect.Create(node.Min.X, -node.Min.Y - node.Size.Y, node.Size.X, node.Size.Y);
}
