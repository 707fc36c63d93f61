/*
 * Checks the mixer against a fake audio device whose streams are plain lists of samples, so a test
 * can see what is queued and take it out as a loudspeaker would. The constructor writes a small
 * score file into a temporary folder and builds the sounds and the mixer on it. Nothing runs by
 * itself: tests call Play and then drive the mixer through UpdateUntil until its work shows in a
 * stream or in the fault log.
 */
namespace Stepstone.Engine.Tests;

public sealed class MixerTests : IDisposable
{
    const string Scores = """
        instrument tone partials=1
        sound Tune bar=0.7
          $chords: C | G
          tone: 1 2 3 4
        sound Beep bar=0.1
          tone: C5
        sound Slip
          tone gian=2: C5
        """;

    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory();
    readonly Speaker speaker = new();
    readonly FaultLog faults = new();
    readonly Sounds sounds;
    readonly Mixer mixer;

    public MixerTests()
    {
        // The score has to be on disk before Sounds is built on the folder.
        File.WriteAllText(Path.Combine(folder.FullName, "test.score"), Scores);
        sounds = new(folder.FullName);
        mixer = new(speaker, faults);
    }

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void A_tune_loops_and_loses_nothing_to_a_pause()
    {
        // The mixer has opened its music stream before anything plays, so stream 0 is the music
        // and effects come after it.
        var (tune, stream) = (sounds.Get("Tune"), speaker.Streams[0]);
        short[] once = tune.Synthesise();
        var heard = new List<short>();

        mixer.Music.Play(tune);
        while (heard.Count < 3 * once.Length)
        {
            UpdateUntil(() => stream.Queued > 0);
            // Hear throws if fewer samples are queued, so each refill must bring at least 50,000.
            // The pause then throws away the unheard rest, and the next Play has to supply it
            // again from where hearing stopped.
            heard.AddRange(stream.Hear(50_000));
            mixer.Music.Pause();
            mixer.Update(0);
            Assert.Equal(0, stream.Queued);
            mixer.Music.Play(tune);
        }

        Assert.Equal([.. once, .. once, .. once], heard[..(3 * once.Length)]);
    }

    [Fact]
    public void Copies_of_an_effect_overlap_unless_they_start_together()
    {
        mixer.EffectsVolume = 0.25f;
        mixer.Play(sounds.Get("Beep"));
        UpdateUntil(() => speaker.Streams.Count > 1);
        // UpdateUntil advances the mixer by 0 seconds, so this copy starts together with the first
        // and is dropped. The third comes 0.1 seconds later and gets a stream of its own, which
        // makes two that sound.
        mixer.Play(sounds.Get("Beep"));
        mixer.Update(0.1f);
        mixer.Play(sounds.Get("Beep"));

        Assert.Equal([0.25f, 0.25f], speaker.Streams.Where(stream => stream.Queued > 0).Select(stream => stream.Volume));
    }

    [Theory]
    [InlineData("Slip", "gian")]
    [InlineData("Missing", "Missing")]
    public void A_score_that_cannot_be_played_is_a_fault(string name, string culprit)
    {
        // Get does not throw for a missing or faulty score; the error arrives in the fault log
        // during an update, and its message names the culprit.
        mixer.Play(sounds.Get(name));
        UpdateUntil(() => faults.Entries.Count > 0);

        Assert.Contains(culprit, faults.Entries[0].Error.Message);
    }

    [Fact]
    public void Music_keeps_its_state_without_a_device()
    {
        var music = new Mixer(null, faults).Music;

        music.Play(sounds.Get("Tune"));
        Assert.True(music.IsPlaying);
        music.Pause();
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// Fails the test if the condition has not come true after 30 seconds, instead of waiting for
    /// ever.
    /// </summary>
    void UpdateUntil(Func<bool> done) => Assert.True(SpinWait.SpinUntil(() =>
    {
        mixer.Update(0);
        return done();
    }, TimeSpan.FromSeconds(30)));

    sealed class Speaker : IAudioDevice
    {
        public List<SampleQueue> Streams { get; } = [];

        public IAudioStream OpenStream()
        {
            Streams.Add(new());
            return Streams[^1];
        }
    }

    sealed class SampleQueue : IAudioStream
    {
        readonly List<short> queue = [];

        public float Volume { get; set; }
        public int Queued => queue.Count;

        public void Write(ReadOnlySpan<short> samples) => queue.AddRange(samples);

        public void Clear() => queue.Clear();

        public List<short> Hear(int count)
        {
            var heard = queue[..count];
            queue.RemoveRange(0, count);
            return heard;
        }
    }
}
