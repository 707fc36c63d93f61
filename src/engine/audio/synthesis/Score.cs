namespace Stepstone.Engine;

/// <summary>A sound as notes in time.</summary>
/// <param name="LoopSeconds">The length of a tune; null for an effect, which lasts until it has died away.</param>
/// <param name="Room">How much reverberation is added.</param>
/// <param name="Peak">The level of the loudest sample, from 0 to 1.</param>
sealed record Score(IReadOnlyList<Track> Tracks, float? LoopSeconds, float Room, float Peak);

/// <param name="Pan">From -1 (left) to 1 (right).</param>
/// <param name="Echo">The level at which each note comes again from the other side, after <paramref name="EchoSeconds"/>.</param>
sealed record Track(Instrument Instrument, IReadOnlyList<Note> Notes, float Gain, float Pan, float Echo, float EchoSeconds);

/// <param name="Pitch">In semitones, with middle C at 60.</param>
readonly record struct Note(float Start, float Seconds, float Pitch, float Strength);
