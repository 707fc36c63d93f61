/*
 * Parses score text in two stages. The constructor sorts the lines into instruments and sounds but
 * keeps their words raw; Read then writes out one sound's phrases and repeats, builds an
 * Instrument and a Stave for each of its tracks, and returns the finished Score. Since instruments
 * are looked up only in Read, one may stand below the sounds that use it, and a wrong setting
 * surfaces only when its sound is read.
 */
using System.Globalization;

namespace Stepstone.Engine;

/// <summary>Reads the score notation that data/sound/README.md describes.</summary>
sealed class ScoreBook
{
    const float DefaultPeak = 0.6f;

    /// <summary>A dotted eighth note.</summary>
    const float EchoBars = 3 / 16f;

    readonly Dictionary<string, string[]> instruments = [];
    readonly Dictionary<string, Entry> entries = [];

    public ScoreBook(IEnumerable<string> lines)
    {
        Entry? entry = null;
        foreach (string line in lines.Select(line => line.Trim()).Where(line => line.Length > 0 && line[0] != '#'))
        {
            string[] halves = line.Split(':', 2, StringSplitOptions.TrimEntries);
            switch (Words(halves[0]))
            {
                case ["instrument", var name, .. var settings]:
                    instruments.Add(name, settings);
                    break;
                // The model must stand above. Its lists are copied, so later lines leave it
                // unchanged; the new settings come last and so win, and a phrase given anew also
                // alters the inherited tracks. With an unknown model the line falls to the next
                // case, where "like" becomes a setting that Read rejects.
                case ["sound", var name, "like", var model, .. var settings] when entries.TryGetValue(model, out var like):
                    entries.Add(name, entry = new([.. like.Settings, .. settings], new(like.Phrases), [.. like.Tracks]));
                    break;
                case ["sound", var name, .. var settings]:
                    entries.Add(name, entry = new(settings, [], []));
                    break;
                case [['$', ..] phrase] when entry is not null && halves.Length == 2:
                    entry.Phrases[phrase] = halves[1];
                    break;
                case [_, ..] head when entry is not null && halves.Length == 2:
                    entry.Tracks.Add((head, halves[1]));
                    break;
                default:
                    throw new InvalidDataException($"Not a line of a score: {line}");
            }
        }
    }

    public IEnumerable<string> Names => entries.Keys;

    public Score Read(string name)
    {
        var entry = entries[name];
        var settings = new ScoreSettings(entry.Settings);
        float bar = settings.Number("bar", 1), transpose = settings.Number("transpose");
        string[][] chords = entry.Phrases.ContainsKey("$chords") ? entry.Bars("$chords") : [];
        // A sound can swap instruments: lead=flute plays the tracks headed "lead" on "flute". Text
        // hands out a setting only once, so the answers are kept for tracks that share a name.
        var standIns = entry.Tracks.Select(track => track.Head[0]).Distinct().ToDictionary(own => own, settings.Text);
        var score = new Score([.. entry.Tracks.Select(ReadTrack)], chords.Length > 0 ? chords.Length * bar : null,
            settings.Number("room"), settings.Number("peak", DefaultPeak));
        settings.RejectUnread();
        return score;

        Track ReadTrack((string[] Head, string Music) line)
        {
            var own = new ScoreSettings([.. instruments[standIns[line.Head[0]] ?? line.Head[0]], .. line.Head[1..]]);
            var stave = new Stave(bar, chords, own.Text("pitch") ?? "C4", transpose + own.Number("transpose"));
            var track = new Track(new Instrument(own), stave.Notes(entry.Bars(line.Music), own.Number("at")),
                own.Number("gain", 1), own.Number("pan"), own.Number("echo"), bar * EchoBars);
            // Has to follow the Instrument and the Stave, because a setting counts as known only
            // once it has been read.
            own.RejectUnread();
            return track;
        }
    }

    static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    sealed record Entry(string[] Settings, Dictionary<string, string> Phrases, List<(string[] Head, string Music)> Tracks)
    {
        /// <summary>The steps of each bar, with phrases and repeats written out.</summary>
        public string[][] Bars(string music) => [.. music.Split('|').SelectMany(bar => Expand(Words(bar)))];

        /// <summary>
        /// The repeat is matched first, so "$a *2" becomes "$a" twice and each is then expanded. A
        /// phrase counts only when it is alone in its bar.
        /// </summary>
        IEnumerable<string[]> Expand(string[] steps) => steps switch
        {
            [.. var once, ['*', _, ..] times] =>
                Enumerable.Repeat(once, int.Parse(times[1..], CultureInfo.InvariantCulture)).SelectMany(Expand),
            [['$', ..] phrase] => Bars(Phrases[phrase]),
            _ => [steps],
        };
    }
}
