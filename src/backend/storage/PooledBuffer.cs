using System.Buffers;

namespace Stepstone.Backend;

/// <summary>
/// Bytes written into arrays of the shared pool, which it gives back once it is disposed: a record's text is written
/// again at each change, and as arrays of its own each of its writes would leave the collector several large ones,
/// which only a collection of the whole heap frees.
/// </summary>
sealed class PooledBuffer(int length) : IBufferWriter<byte>, IDisposable
{
    /// <summary>What it takes at least, as a text of a few leaves is written whole into it.</summary>
    const int Least = 256;

    byte[] bytes = ArrayPool<byte>.Shared.Rent(Math.Max(length, Least));
    int written;

    public ReadOnlySpan<byte> WrittenSpan => bytes.AsSpan(0, written);

    public void Advance(int count) => written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        MakeRoom(sizeHint);
        return bytes.AsMemory(written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        MakeRoom(sizeHint);
        return bytes.AsSpan(written);
    }

    /// <summary>Makes room for at least so many more bytes, in a larger array if this one has too few.</summary>
    void MakeRoom(int sizeHint)
    {
        int wanted = written + Math.Max(sizeHint, 1);
        if (wanted > bytes.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(Math.Max(2L * bytes.Length, wanted), Array.MaxLength));
            WrittenSpan.CopyTo(larger);
            ArrayPool<byte>.Shared.Return(bytes);
            bytes = larger;
        }
    }

    public void Dispose() => ArrayPool<byte>.Shared.Return(bytes);
}
