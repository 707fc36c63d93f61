namespace Stepstone.Game;

/// <summary>A mission as the player reads it during a battle.</summary>
public readonly record struct MissionLine(string Title, string Progress, bool Earned, bool Holds);

/// <summary>A stage's missions, each with its star and how it stands.</summary>
public sealed class MissionLines : IHasNode
{
    readonly ResourceManager art;
    readonly (Image Star, Label Title, Label Progress)[] lines;

    public MissionLines(Kit kit)
    {
        art = kit.Art;
        lines = [.. Enumerable.Range(0, Progress.Marks)
            .Select(_ => (kit.Icon(Icon.StarEmpty, 28), kit.Paragraph(align: Align.Start), kit.Note()))];
        Node = Kit.Well(
            Kit.Column(6, [.. lines.Select(line => Kit.Row(8, line.Star, line.Title.Growing(), line.Progress).Node)]));
    }

    public Node Node { get; }

    /// <summary>Hides itself when there are none.</summary>
    public void Show(IReadOnlyList<MissionLine> missions)
    {
        Node.Shown = missions.Count > 0;
        foreach (var (line, mission) in lines.Zip(missions))
        {
            line.Star.Sprite = art.Icon(mission.Earned ? Icon.Star : Icon.StarEmpty);
            (line.Title.Text, line.Progress.Text) = (mission.Title, mission.Progress);
            line.Progress.Color = mission.Holds ? Palette.Gain : Palette.Danger.Lip;
        }
    }
}
