/*
 * Draws the animated effects as PNG sheets on which each row shows one effect at successive
 * moments. The list of effects is built once per frame column, and each copy's clip is posed at
 * its own moment. Rows are then dealt out to sheets, and each sheet gets a host of its own that is
 * rendered and saved. The list must come out in the same order and length each time, since a row
 * number picks the same effect from each copy.
 */
using Stepstone.Engine;
using Stepstone.Game;

namespace Stepstone.Playtest;

/// <summary>Film strips of the animated effects: one row an effect, played over a unit for scale.</summary>
public static class EffectStrips
{
    public const string Name = "EffectStrips";

    const int Frames = 9, RowsPerSheet = 4;
    const int Skills = UnitSkill.Count, Themes = 5, BossSlots = 3;
    const float UnitHeight = 44, BodyHeight = 20, SummonHeight = 30;

    /// <summary>One of each effect, with its height above a cell and the magnification at which it fits a frame.</summary>
    public static IEnumerable<(Node Effect, float Lift, float Zoom)> All(Effects effects)
    {
        const float near = 1.4f, far = 0.4f, window = 0.25f;
        // These skills are drawn at the height of the cell, the others at that of the body.
        int[] onCells = [1, 2, 8, 11, 14];
        // Skills that share an effect, judged by node name, get one row between them. Boss skills
        // are counted through theme by theme: with 3 slots, i = 7 is theme 2, slot 1.
        return
        [
            (effects.Hit(), BodyHeight, near), (effects.Summon(), SummonHeight, near),
            (effects.Death(), 0, near), (effects.SkillReady(), 0, near),
            .. Enumerable.Range(0, Skills).Select(skill => (effects.Skill(skill), onCells.Contains(skill) ? 0 : BodyHeight, near))
                .DistinctBy(entry => entry.Item1.Name),
            (effects.ThrownShield(), BodyHeight, near), (effects.WandMissile(), BodyHeight, near),
            .. Enumerable.Range(0, Themes * BossSlots).Select(i => (effects.BossSkill(i / BossSlots, i % BossSlots), 0f, near)),
            (effects.BossSummon(), 0, far), (effects.BossSummonFlash(), 0, far), (effects.BossBoomEffect(), 0, far),
            (effects.Radiance(Palette.Main.Face), 0, window), (effects.Celebration(Palette.Main.Face), 0, window),
        ];
    }

    /// <summary>Returns how many effects were drawn.</summary>
    public static int Draw(ResourceManager resources, string folder)
    {
        // A row shows the effect at all its moments at once, so each frame needs nodes of its own.
        // The inner ToArray keeps them from being built again at each lookup.
        var takes = Enumerable.Range(0, Frames).Select(_ => All(new Effects(resources)).ToArray()).ToArray();
        var frameSize = Host.CanvasSize / new Vector2(Frames, RowsPerSheet);
        foreach (int[] rows in Enumerable.Range(0, takes[0].Length).Chunk(RowsPerSheet))
        {
            var host = new Host();
            foreach (int row in rows)
                for (int frame = 0; frame < Frames; frame++)
                {
                    var (effect, lift, zoom) = takes[frame][row];
                    var unit = new Image(resources.Colleague(0, 0)).Sized(UnitHeight, UnitHeight).At(0, BodyHeight);
                    var stage = new Node("", unit, effect.At(0, lift)) { Scale = new(zoom) }.At(0, -frameSize.Y / 4);
                    var cell = new Plate(Palette.Health.Lip).Sized(frameSize.X - 1, frameSize.Y - 1).Holding(stage);
                    // Without this a large effect would spill into the neighbouring frames.
                    cell.Node.Clips = true;
                    // Y grows upwards, so later rows get negative offsets: on the sheet that
                    // starts at row 4, row 6 lies two frame heights down.
                    host.Root.Add(cell.Docked(Anchors.TopLeft, frame * frameSize.X, (rows[0] - row) * frameSize.Y));
                    var clip = effect.Get<Clip>();
                    // The moments leave out both ends of the clip: with 9 frames they run from
                    // 1/10 to 9/10 of its length.
                    clip.Pose(clip.Length * (frame + 1) / (Frames + 1));
                }
            using var renderer = new Renderer(host, waitForPictures: true);
            using var sheet = renderer.Snapshot((int)Host.CanvasSize.X, (int)Host.CanvasSize.Y);
            using var png = sheet.Encode();
            // The first row gives the sheet's number: rows 4 to 7 make sheet 1. The folder must
            // exist already.
            File.WriteAllBytes(Path.Combine(folder, $"{Name}{rows[0] / RowsPerSheet}.png"), png.ToArray());
        }
        return takes[0].Length;
    }
}
