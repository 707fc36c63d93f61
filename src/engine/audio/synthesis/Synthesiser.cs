/*
 * Renders a Score to interleaved 16-bit samples. Render fixes the length, Mix adds every track to
 * a left and a right buffer, a Reverb treats each buffer, and Master turns both into the result.
 * Add treats the buffers as rings, and their level is free until Master scales it.
 */
namespace Stepstone.Engine;

/// <summary>Plays a score into samples. What rings past a tune's end is added to its start, so it loops with no seam.</summary>
static class Synthesiser
{
    const float RoomTailSeconds = 0.7f;
    const int FadeOutSamples = Sound.SampleRate / 100;

    public static short[] Render(Score score)
    {
        // The tail belongs to the right side of ??, so a tune gets exactly its loop's length. Max
        // throws on an empty list, so each track of an effect needs a note.
        int length = Samples(score.LoopSeconds ?? score.Tracks.Max(End) + (score.Room > 0 ? RoomTailSeconds : 0));
        float[] left = new float[length], right = new float[length];
        foreach (var track in score.Tracks)
            Mix(track, left, right);
        if (score.Room > 0)
        {
            // A Reverb keeps its echoes from call to call, so each channel needs a new one.
            new Reverb(spread: 0).Reverberate(left, score.Room, score.LoopSeconds is not null);
            new Reverb(spread: 19).Reverberate(right, score.Room, score.LoopSeconds is not null);
        }
        return Master(left, right, score.Peak, fadesOut: score.LoopSeconds is null);
    }

    static float End(Track track) =>
        track.Notes.Max(note => note.Start + note.Seconds) + track.Instrument.Release + (track.Echo > 0 ? track.EchoSeconds : 0);

    static int Samples(float seconds) => (int)MathF.Round(seconds * Sound.SampleRate);

    static void Mix(Track track, float[] left, float[] right)
    {
        // The squares of the shares add up to 1, which keeps the power equal at every pan; in the
        // centre both are about 0.71.
        float leftShare = MathF.Sqrt((1 - track.Pan) / 2), rightShare = MathF.Sqrt((1 + track.Pan) / 2);
        // Notes of one pitch and length share a single rendered tone, since strength only scales
        // it.
        foreach (var alike in track.Notes.GroupBy(note => (note.Pitch, note.Seconds)))
        {
            float[] tone = track.Instrument.Play(alike.Key.Pitch, alike.Key.Seconds);
            foreach (var note in alike)
            {
                float level = track.Gain * note.Strength;
                Add(tone, left, note.Start, level * leftShare);
                Add(tone, right, note.Start, level * rightShare);
                if (track.Echo > 0)
                    Add(tone, track.Pan > 0 ? left : right, note.Start + track.EchoSeconds, level * track.Echo);
            }
        }
    }

    static void Add(float[] tone, float[] channel, float start, float level)
    {
        int at = Samples(start) % channel.Length;
        foreach (float sample in tone)
        {
            channel[at] += sample * level;
            if (++at == channel.Length)
                at = 0;
        }
    }

    static short[] Master(float[] left, float[] right, float peak, bool fadesOut)
    {
        // One scale for both channels preserves their balance. A peak of 0.6 puts the loudest
        // sample at about 19660, and a peak of at most 1 keeps the casts below in range.
        float scale = peak * short.MaxValue / Math.Max(Math.Max(left.Max(), -left.Min()), Math.Max(right.Max(), -right.Min()));
        var samples = new short[left.Length * Sound.Channels];
        for (int i = 0; i < left.Length; i++)
        {
            float level = fadesOut ? scale * Math.Min(1, (left.Length - 1f - i) / FadeOutSamples) : scale;
            samples[Sound.Channels * i] = (short)(left[i] * level);
            samples[Sound.Channels * i + 1] = (short)(right[i] * level);
        }
        return samples;
    }
}
