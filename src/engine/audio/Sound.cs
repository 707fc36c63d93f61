namespace Stepstone.Engine;

/// <summary>A named effect or tune. It holds only its score; whoever plays it keeps the samples.</summary>
public sealed class Sound
{
    public const int SampleRate = 32000;
    public const int Channels = 2;

    readonly Func<Score> read;

    internal Sound(string name, Func<Score> read) => (Name, this.read) = (name, read);

    public string Name { get; }

    /// <summary>Makes the samples, left and right in turn. Takes up to a second for a tune, and may run on any thread.</summary>
    public short[] Synthesise() => Synthesiser.Render(read());

    public override string ToString() => Name;

    /// <summary>A score that cannot be played is reported, and yields no samples.</summary>
    internal Task<short[]> SynthesiseInBackground(FaultLog faults) => Task.Run(() =>
    {
        short[] samples = [];
        faults.Guard($"Sound {Name}", () => samples = Synthesise());
        return samples;
    });
}
