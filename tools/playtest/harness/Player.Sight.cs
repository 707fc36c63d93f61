using System.Text.RegularExpressions;

namespace Stepstone.Playtest;

public sealed partial class Player
{
    /// <summary>Long enough for a window to finish popping up.</summary>
    const float PoseSeconds = 0.3f;

    Renderer? renderer;

    /// <summary>Every text that is on the screen or under a window.</summary>
    public IEnumerable<string> Texts => Labels.Select(label => label.Text);

    IEnumerable<Label> Labels =>
        Host.Root.Tree().Select(node => node.Find<Label>()).OfType<Label>().Where(label => label.IsOn && label.Text.Length > 0);

    string Shown => string.Join(" | ", Texts);

    public bool Sees(string text) => Texts.Any(shown => shown.Contains(text, StringComparison.Ordinal));

    /// <summary>The texts that are cut off, that stick out of their slab, or that show a marker which nobody filled.</summary>
    public List<string> BadTexts()
    {
        Host.Arrange();
        return [.. Labels.Where(label => label.Node.FindAbove<InputField>() is null)
            .Where(label => label.Overflows || SticksOut(label.Node) || RawMarker().IsMatch(label.Text))
            .Select(label => $"{label.Node}: {label.Text}")];
    }

    /// <summary>What a panel, a well or a card lays out past its own edges, as a list too long for its place.</summary>
    public List<string> Spills()
    {
        Host.Arrange();
        return [.. Host.Root.LiveTree().Where(node => node.Find<Layout>() is not null && node.Find<Plate>() is not null)
            .SelectMany(slab => slab.Children.Where(part => part.Shown && !part.Floats && !Holds(slab.CanvasBox, part.CanvasBox))
                .Select(part => $"{part} spills out of {slab}"))];

        static bool Holds(Box outer, Box inner) => inner.IsWithin(new(outer.Min - Vector2.One, outer.Max + Vector2.One));
    }

    /// <summary>The controls that could be pressed but lie under the alert line while it is up.</summary>
    public List<string> CoveredControls()
    {
        if (Scene?.Find<GameManager>() is not { } game || !game.alertLine.alertInfoObject.IsLive)
            return [];
        return [.. Host.Input.Controls().Select(control => control.Node)
            .Where(node => !node.IsWithin(game.alertLine.alertInfoObject) && game.alertLine.Covers([node]))
            .Select(node => $"{node} lies under the alert \"{game.alertLine.alertInfoText.Text}\"")];
    }

    /// <summary>Saves the screen as a PNG file.</summary>
    public Player Screenshot(string path, int width = 1280)
    {
        Wait(PoseSeconds);
        renderer ??= new Renderer(Host, waitForPictures: true);
        using var image = renderer.Snapshot(width, (int)(width * Host.CanvasSize.Y / Host.CanvasSize.X));
        using var png = image.Encode();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, png.ToArray());
        return this;
    }

    /// <summary>Whether a row has pushed a text over the side of a slab that it is laid out on.</summary>
    static bool SticksOut(Node text)
    {
        for (var inner = text; inner is { Floats: false, Parent: { } outer } && outer.Find<Layout>() is not null; inner = outer)
        {
            float middle = outer.FromWorld(text.WorldPosition).X + text.Centre.X - outer.Centre.X;
            if (outer.Find<Plate>() is not null && Math.Abs(middle) + text.Size.X / 2 > outer.Size.X / 2 + 1)
                return true;
        }
        return false;
    }

    [GeneratedRegex(@"[#@$]")]
    private static partial Regex RawMarker();
}
