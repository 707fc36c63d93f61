/*
 * Synthesises a sound and writes it as an uncompressed WAV file: a 44-byte header, then the
 * samples, replacing any file at that path.
 */
using System.Runtime.InteropServices;
using Stepstone.Engine;

namespace Stepstone.Playtest;

static class WaveFile
{
    /// <summary>
    /// The 36 is what follows the size field before the samples: 4 for "WAVE", 8 + 16 for the
    /// format chunk, 8 for the data chunk's head.
    /// </summary>
    const int FormatBytes = 16, HeaderBytesAfterSize = 36;
    const short PlainSamples = 1, FrameBytes = Sound.Channels * sizeof(short), SampleBits = 16;

    public static void Write(Sound sound, string path)
    {
        var data = MemoryMarshal.AsBytes(sound.Synthesise().AsSpan());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new BinaryWriter(File.Create(path));
        // Tags are written as bytes, because BinaryWriter puts a length before a string.
        file.Write("RIFF"u8);
        file.Write(HeaderBytesAfterSize + data.Length);
        file.Write("WAVEfmt "u8);
        file.Write(FormatBytes);
        file.Write(PlainSamples);
        file.Write((short)Sound.Channels);
        file.Write(Sound.SampleRate);
        file.Write(Sound.SampleRate * FrameBytes);
        file.Write(FrameBytes);
        file.Write(SampleBits);
        file.Write("data"u8);
        file.Write(data.Length);
        file.Write(data);
    }
}
