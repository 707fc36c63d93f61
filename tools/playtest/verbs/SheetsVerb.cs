using System.CommandLine;
using SkiaSharp;

namespace Stepstone.Playtest;

/// <summary>Contact sheets of the game's pictures, film strips of its effects and WAV files of its sounds.</summary>
static class SheetsVerb
{
    const int SheetWidth = 1600;
    const int Gap = 8;
    const int CaptionHeight = 16;
    const string SoundFolder = "Sound/";

    public static Verb Create()
    {
        var folder = new Argument<DirectoryInfo>("DIR") { Description = "Where the sheets are written." };
        var data = new Option<string>("--data")
        {
            Description = "The data folder to read.",
            DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "data"),
        };
        var only = new Option<string>("--only") { Description = "Only names that start so.", DefaultValueFactory = _ => "" };
        var cell = new Option<int>("--cell")
        {
            Description = "The longer side of each picture in pixels; its own size by default.",
        };
        var command = new Verb("sheets", "Write out every picture, effect and sound.") { folder, data, only, cell };
        command.SetAction(arguments =>
        {
            var target = Directory.CreateDirectory(arguments.GetRequiredValue(folder).FullName);
            var pictures = new Pictures(Path.Combine(arguments.GetRequiredValue(data), "art"));
            var library = new Sounds(Path.Combine(arguments.GetRequiredValue(data), "sound"));
            var sprites = pictures.All.Where(sprite => IsWanted(sprite.Name)).ToList();
            var sounds = library.All.Where(sound => IsWanted(SoundFolder + sound.Name)).ToList();
            foreach (var family in sprites.GroupBy(sprite => sprite.Name.Split('/')[0]))
                Draw([.. family], arguments.GetValue(cell), Path.Combine(target.FullName, family.Key + ".png"));
            Parallel.ForEach(sounds, sound => WaveFile.Write(sound, Path.Combine(target.FullName, $"{SoundFolder}{sound}.wav")));
            int effects = IsWanted(EffectStrips.Name) ? EffectStrips.Draw(new(pictures, library), target.FullName) : 0;
            Console.WriteLine($"{sprites.Count} pictures, {effects} effects, {sounds.Count} sounds");
            return sprites.Count + effects + sounds.Count > 0 ? 0 : 1;

            bool IsWanted(string name) => name.StartsWith(arguments.GetRequiredValue(only), StringComparison.Ordinal);
        });
        return command;
    }

    static void Draw(List<Sprite> sprites, int cell, string path)
    {
        var boxes = Arrange(sprites, cell);
        using var surface = SKSurface.Create(new SKImageInfo(SheetWidth, boxes.Max(box => box.Bottom) + CaptionHeight + Gap));
        using var backing = new SKPaint { Color = new SKColor(0xcf, 0xd8, 0xc4) };
        using var ink = new SKPaint { IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 11);
        surface.Canvas.Clear(SKColors.WhiteSmoke);
        foreach (var (sprite, box) in sprites.Zip(boxes))
        {
            using var image = sprite.Rasterise(box.Width, box.Height);
            surface.Canvas.DrawRect(box, backing);
            surface.Canvas.DrawImage(image, box.Left, box.Top, SKSamplingOptions.Default);
            string caption = sprite.Name[(sprite.Name.IndexOf('/') + 1)..];
            surface.Canvas.DrawText(caption, box.Left, box.Bottom + font.Size + 1, SKTextAlign.Left, font, ink);
        }
        using var sheet = surface.Snapshot();
        using var png = sheet.Encode();
        File.WriteAllBytes(path, png.ToArray());
    }

    static List<SKRectI> Arrange(List<Sprite> sprites, int cell)
    {
        var boxes = new List<SKRectI>();
        int left = Gap, top = Gap, bottom = 0;
        foreach (var sprite in sprites)
        {
            var size = cell > 0 ? sprite.Size * cell / Math.Max(sprite.Size.X, sprite.Size.Y) : sprite.Size;
            if (left + size.X > SheetWidth)
                (left, top) = (Gap, bottom + CaptionHeight + Gap);
            boxes.Add(SKRectI.Create(left, top, Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y)));
            (left, bottom) = (boxes[^1].Right + Gap, Math.Max(bottom, boxes[^1].Bottom));
        }
        return boxes;
    }
}
