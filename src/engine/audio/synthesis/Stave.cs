using System.Globalization;

namespace Stepstone.Engine;

/// <summary>Turns one track's bars into notes. The steps of a bar share it equally, and so do its chords.</summary>
/// <param name="chords">By bar; empty for an effect.</param>
/// <param name="home">The pitch of a drum stroke, and the lowest that a chord's root is played at.</param>
sealed class Stave(float barSeconds, string[][] chords, string home, float transpose)
{
    const int Octave = 12;
    const int MinorThird = 3, MajorThird = 4, Fifth = 7;
    const float SoftStroke = 0.45f;

    /// <summary>The level of a note between the beats, which keeps a run of equal notes from sounding like a machine.</summary>
    const float OffBeat = 0.82f;

    /// <summary>Each letter stands at its distance in semitones from C.</summary>
    const string Letters = "C D EF G A B";

    /// <summary>In a tune, the bars repeat until the chords end.</summary>
    public List<Note> Notes(string[][] bars, float delay)
    {
        if (chords.Length % bars.Length != 0)
            throw new InvalidDataException($"A track of {bars.Length} bars does not fit a tune of {chords.Length}.");
        var notes = new List<Note>();
        int firstHeld = 0;
        for (int bar = 0; bar < Math.Max(bars.Length, chords.Length); bar++)
        {
            string[] steps = bars[bar % bars.Length];
            float seconds = barSeconds / steps.Length;
            for (int step = 0; step < steps.Length; step++)
            {
                if (steps[step] == "-")
                {
                    for (int held = firstHeld; held < notes.Count; held++)
                        notes[held] = notes[held] with { Seconds = notes[held].Seconds + seconds };
                    continue;
                }
                firstHeld = notes.Count;
                string? chord = chords.Length > 0 ? chords[bar][step * chords[bar].Length / steps.Length] : null;
                float strength = steps[step] == "o" ? SoftStroke : step % 2 == 1 ? OffBeat : 1;
                foreach (int pitch in Pitches(steps[step], chord))
                    notes.Add(new(delay + bar * barSeconds + step * seconds, seconds, pitch + transpose, strength));
            }
        }
        return notes;
    }

    IEnumerable<int> Pitches(string step, string? chord) => step switch
    {
        "." => [],
        "x" or "o" => [Pitch(home)],
        "&" when chord is not null => Triad(chord).Select(AtOrAboveHome),
        [>= '1' and <= '9'] when chord is not null => [ChordTone(chord, step[0] - '1')],
        _ => step.Split('+').Select(Pitch),
    };

    int ChordTone(string chord, int index)
    {
        int[] triad = Triad(chord);
        return AtOrAboveHome(triad[0]) + triad[index % triad.Length] - triad[0] + index / triad.Length * Octave;
    }

    int AtOrAboveHome(int pitch) => Pitch(home) + ((pitch - Pitch(home)) % Octave + Octave) % Octave;

    static int[] Triad(string chord)
    {
        int root = Semitone(chord.TrimEnd('m'));
        return [root, root + (chord.EndsWith('m') ? MinorThird : MajorThird), root + Fifth];
    }

    static int Pitch(string name) => Semitone(name[..^1]) + (int.Parse(name[^1..], CultureInfo.InvariantCulture) + 1) * Octave;

    static int Semitone(string name) => name switch
    {
        [>= 'A' and <= 'G'] => Letters.IndexOf(name[0]),
        [_, '#'] => Semitone(name[..1]) + 1,
        [_, 'b'] => Semitone(name[..1]) - 1,
        _ => throw new InvalidDataException($"\"{name}\" is not a note."),
    };
}
