using System.Globalization;
using System.Text;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Model;
using Svg.Skia;

namespace Stepstone.Engine;

/// <summary>A named picture: a drawing, a style sheet and a crop. It holds no pixels, so it can be shown at any size.</summary>
public sealed class Sprite
{
    const int MaskSide = 64;

    readonly string file;
    readonly string styleSheet;
    readonly string? only;
    readonly Lazy<SKRect> frame;
    readonly Lazy<SKColor[]> mask;

    internal Sprite(string name, string file, string styleSheet, string? crop, string? only)
    {
        Name = name;
        this.file = file;
        this.styleSheet = styleSheet;
        this.only = only;
        frame = new(() => ParseBox(crop ?? ViewBox(file)));
        mask = new(() =>
        {
            using var image = Rasterise(MaskSide, MaskSide);
            using var bitmap = SKBitmap.FromImage(image);
            return bitmap.Pixels;
        });
    }

    public string Name { get; }

    /// <summary>The size in the drawing's own units.</summary>
    public Vector2 Size => new(frame.Value.Width, frame.Value.Height);

    /// <summary>The same picture without its empty margins, for showing a small subject large.</summary>
    public Sprite Trimmed => field ??= new(Name, file, styleSheet, DrawnBox(), only);

    /// <summary>Draws the picture into new pixels. Takes milliseconds, and may run on any thread.</summary>
    public SKImage Rasterise(int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        using var svg = new SKSvg();
        using var source = new MemoryStream(Encoding.UTF8.GetBytes(Framed(XElement.Load(file), width, height)));
        surface.Canvas.DrawPicture(svg.Load(source, new SvgParameters(null, styleSheet)));
        return surface.Snapshot();
    }

    public override string ToString() => Name;

    /// <summary>How opaque the picture is about a point, from (0, 0) at its lower left to (1, 1).</summary>
    internal float AlphaAt(Vector2 point) => point is { X: >= 0 and < 1, Y: > 0 and <= 1 }
        ? mask.Value[MaskPlace(1 - point.Y) * MaskSide + MaskPlace(point.X)].Alpha / 255f
        : 0;

    /// <summary>The row or column of the mask at a share of its side; a share a rounding short of 1 is the last.</summary>
    static int MaskPlace(float share) => Math.Min((int)(share * MaskSide), MaskSide - 1);

    string? DrawnBox()
    {
        Vector2[] drawn = [.. mask.Value.Index().Where(pixel => pixel.Item.Alpha > 0)
            .Select(pixel => new Vector2(pixel.Index % MaskSide, pixel.Index / MaskSide))];
        if (drawn.Length == 0)
            return null;
        var (first, last, pixelSize) = (drawn.Aggregate(Vector2.Min), drawn.Aggregate(Vector2.Max), Size / MaskSide);
        var corner = new Vector2(frame.Value.Left, frame.Value.Top) + first * pixelSize;
        var size = (last - first + Vector2.One) * pixelSize;
        return FormattableString.Invariant($"{corner.X} {corner.Y} {size.X} {size.Y}");
    }

    string Framed(XElement drawing, int width, int height)
    {
        var box = frame.Value;
        drawing.SetAttributeValue("viewBox", FormattableString.Invariant($"{box.Left} {box.Top} {box.Width} {box.Height}"));
        drawing.SetAttributeValue("width", width);
        drawing.SetAttributeValue("height", height);
        drawing.SetAttributeValue("preserveAspectRatio", "none");
        if (only is not null)
            drawing.Elements()
                .Where(part => part.Name.LocalName is not ("defs" or "style") && (string?)part.Attribute("id") != only)
                .Remove();
        return drawing.ToString(SaveOptions.DisableFormatting);
    }

    static string ViewBox(string file)
    {
        using var reader = System.Xml.XmlReader.Create(file);
        reader.MoveToContent();
        return reader.GetAttribute("viewBox") ?? throw new InvalidDataException($"{file} has no viewBox.");
    }

    static SKRect ParseBox(string text)
    {
        float[] box = [.. text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(number => float.Parse(number, CultureInfo.InvariantCulture))];
        return SKRect.Create(box[0], box[1], box[2], box[3]);
    }
}
