/*
 * Checks the game's real sounds and effects as data, without playing a game. The sounds and
 * pictures are loaded once from the data folder beside the test program, and the effects are built
 * from them by the game's own classes. One test matches the scores with the sounds that are asked
 * for, one measures the samples, and two pose or step the effects to see their pieces and hits.
 */
using Stepstone.Playtest;

namespace Stepstone.Game.Tests;

public class SoundAndEffectTests
{
    static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");
    static readonly Pictures Pictures = new(Path.Combine(Data, "art"));
    static readonly Sounds Sounds = new(Path.Combine(Data, "sound"));

    readonly ResourceManager resources = new(Pictures, Sounds);

    IEnumerable<Node> AllEffects => EffectStrips.All(new Effects(resources)).Select(entry => entry.Effect);

    [Fact]
    public void The_scores_are_exactly_the_sounds_that_the_game_asks_for()
    {
        // Finds the sounds by reflection, so a property counts only if its name ends in "Clip"; it
        // may hold one sound or an array. The comparison works both ways: an unused score fails as
        // well as a missing one.
        var clips = typeof(ResourceManager).GetProperties().Where(property => property.Name.EndsWith("Clip"))
            .Select(property => property.GetValue(resources)).SelectMany(value => value as Sound[] ?? [(Sound)value!]);
        var ofEffects = AllEffects.Select(effect => effect.Get<SoundSource>().Clip).OfType<Sound>();

        Assert.Equal(
            clips.Concat(ofEffects).Select(sound => sound.Name).Distinct().Order(),
            Sounds.All.Select(sound => sound.Name).Order());
    }

    [Fact]
    public void Every_sound_is_audible_and_neither_clips_nor_clicks() => Assert.All(Sounds.All, sound =>
    {
        short[] samples = sound.Synthesise();
        // The root mean square as a share of full scale, so 0.01 asks for an average level of
        // about 328.
        double level = Math.Sqrt(samples.Average(sample => (double)sample * sample)) / short.MaxValue;
        Assert.True(level > 0.01, $"{sound} is too quiet.");
        Assert.True(Math.Max(samples.Max(), -samples.Min()) < 0.9 * short.MaxValue, $"{sound} is too loud.");
        if (!sound.Name.StartsWith("Music/"))
        {
            Assert.True(Math.Abs(samples[0]) + Math.Abs(samples[^1]) < 100, $"{sound} starts or ends with a click.");
            return;
        }
        Assert.True(samples.Length >= 30 * Sound.SampleRate * Sound.Channels, $"{sound} is too short.");
        // Samples of the channels alternate, so stepping back by Channels compares a channel with
        // itself. The jump from the end of the loop to its start may be at most 1.5 times the
        // steepest step among the last 400 samples.
        int steepest = Enumerable.Range(samples.Length - 400, 400).Max(i => Math.Abs(samples[i] - samples[i - Sound.Channels]));
        Assert.True(Math.Abs(samples[0] - samples[^Sound.Channels]) <= 1.5 * steepest, $"{sound} clicks where it loops.");
    });

    [Fact]
    public void Every_effect_is_drawn_and_has_gone_by_its_end() => Assert.All(AllEffects, effect =>
    {
        var clip = effect.Get<Clip>();
        clip.Pose(clip.Length / 2);
        Assert.Contains(effect.Children, piece => piece.Alpha > 0.5f);
        clip.Pose(clip.Length);
        // Looping effects and the sand trap must still be visible at the end, and the others must
        // not.
        Assert.Equal(clip.Loops || effect.Name == "Boss/SandTrap", effect.Children.Any(piece => piece.Alpha > 0.01f));
    });

    // A striking effect that is put away before its last hit would leave the battle waiting for ever.
    [Fact]
    public void Striking_effects_land_all_their_hits_well_before_their_end()
    {
        var effects = new Effects(resources);
        int[] skills = [0, 2, 3, 5, 6, 7, 8, 9, 12, 13, 14];
        (int Theme, int Slot)[] bossSkills = [(0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (3, 0), (4, 0)];
        var striking = skills.Select(effects.Skill).Concat(bossSkills.Select(boss => effects.BossSkill(boss.Theme, boss.Slot)));

        Assert.All(striking, effect =>
        {
            var (host, clip, hits) = (new Host(), effect.Get<Clip>(), 0);
            clip.Hit += () => hits++;
            host.Root.Add(effect);
            // One long step to 0.2 seconds before the end has to raise all hits.
            host.Step(clip.Length - 0.2f);
            // The range is a single value, HitCount, and an effect without hits fails because its
            // lower bound is then 1.
            Assert.InRange(hits, Math.Max(1, clip.HitCount), clip.HitCount);
        });
    }
}
