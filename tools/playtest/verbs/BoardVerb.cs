using System.CommandLine;
using System.Diagnostics;
using SkiaSharp;
using Stepstone.Desktop;

namespace Stepstone.Playtest;

/// <summary>
/// The libraries alone, as the floor that the game's frames are held to: in a window of the game's size, a full board of
/// one drawing, rasterised once and drawn scaled, under rounded labels that each hold a line of text.
/// </summary>
static class BoardVerb
{
    public const string Name = "board";
    const int Columns = 9;
    const int Rows = 20;
    const int Labels = 30;
    const int LabelColumns = 6;
    const string Tile = "Block/0/1";

    public static Verb Create()
    {
        var frames = new Option<int>("--frames") { DefaultValueFactory = _ => 50 * 40 };
        var software = new Option<bool>("--software") { Description = "Draw without OpenGL." };
        var command = new Verb(Name, "Draw a board with the libraries alone, in a real window.") { frames, software };
        command.Hidden = true;
        command.SetAction(given =>
        {
            var size = ((int)Host.CanvasSize.X, (int)Host.CanvasSize.Y);
            using var window = new Window(size, given.GetValue(software), Console.WriteLine);
            using var board = new Board(new Pictures(Path.Combine(GameAssets.ShippedFolder, "art")).Get(Tile));
            window.RunBare(board.Draw, given.GetValue(frames));
            Console.WriteLine($"Frames: {window.Frames}; peak {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB");
        });
        return command;
    }

    sealed class Board(Sprite tile) : IDisposable
    {
        static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);

        readonly SKImage tileImage = tile.Rasterise((int)tile.Size.X, (int)tile.Size.Y);
        readonly SKPaint paint = new() { IsAntialias = true };
        readonly SKFont font = new(SKTypeface.Default, 18);
        readonly string[] texts = [.. Enumerable.Range(1, Labels).Select(number => $"Label {number}")];

        public void Draw(SKCanvas canvas, int width, int height)
        {
            canvas.Clear(SKColors.Black);
            var cell = new SKSize(width / (float)Columns, width / (float)Columns * tile.Size.Y / tile.Size.X);
            for (int row = 0; row < Rows; row++)
                for (int column = 0; column < Columns; column++)
                {
                    float x = (column + row % 2 / 2f - 0.25f) * cell.Width, y = row * height / (float)Rows - cell.Height / 4;
                    canvas.DrawImage(tileImage, SKRect.Create(x, y, cell.Width, cell.Height), Smooth, paint);
                }
            var label = new SKSize(width / (float)LabelColumns - 16, 36);
            for (int index = 0; index < Labels; index++)
            {
                var box = SKRect.Create((index % LabelColumns) * (label.Width + 16) + 8,
                    index / LabelColumns * height / (float)(Labels / LabelColumns) + 40, label.Width, label.Height);
                paint.Color = new SKColor(40, 48, 72, 220);
                canvas.DrawRoundRect(box, 10, 10, paint);
                paint.Color = SKColors.White;
                canvas.DrawText(texts[index], box.MidX, box.MidY + 6, SKTextAlign.Center, font, paint);
            }
        }

        public void Dispose()
        {
            tileImage.Dispose();
            paint.Dispose();
            font.Dispose();
        }
    }
}
