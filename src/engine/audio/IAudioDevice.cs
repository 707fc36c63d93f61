namespace Stepstone.Engine;

/// <summary>A loudspeaker. It mixes all of its streams, and closes them when it is closed itself.</summary>
public interface IAudioDevice
{
    IAudioStream OpenStream();
}

/// <summary>A queue of samples in the format of <see cref="Sound"/>, heard as soon as they are written.</summary>
public interface IAudioStream
{
    /// <summary>From 0 to 1; it also applies to what is already queued.</summary>
    float Volume { set; }

    /// <summary>How many samples are written but not yet heard.</summary>
    int Queued { get; }

    void Write(ReadOnlySpan<short> samples);

    void Clear();
}
