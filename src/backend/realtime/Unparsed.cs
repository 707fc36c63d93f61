using System.Buffers;
using System.IO.Pipelines;
using System.Numerics;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;

namespace Stepstone.Backend;

/// <summary>
/// What connections hold that has come in and is not yet parsed: the handshake, and the start of a message whose end
/// has not come. The framework bounds it for each connection, at the longest message; across connections it is bounded
/// here, so that a full server whose every connection holds an unfinished message stays within its memory. A connection
/// is charged the memory that holds its input: the blocks that it has taken and not given back, each whole while any
/// byte of it waits. A connection that needs more than its share while the server has no room takes it from one that
/// has held more than its share too long, or from the address that holds the most, while that is more than its own
/// would; failing that, it is ended, and its client connects again.
/// </summary>
sealed class Unparsed(ServerLimits limits, Faults faults)
{
    readonly Room room = new(limits.InputShare, limits.UnparsedBytes, limits.UnparsedHold);

    /// <summary>Of all connections, past their shares.</summary>
    public long Bytes => room.Bytes;

    /// <summary>Counts what the connection's input holds while it lasts.</summary>
    public async Task Count(ConnectionContext connection, Func<Task> next)
    {
        var transport = connection.Transport;
        var address = Addresses.ShareOf(connection.GetHttpContext()?.Connection.RemoteIpAddress);
        var input = new CountedReader(transport.Input, this, connection.Abort, address, new Blocks());
        connection.Transport = new Duplex(input, transport.Output);
        try
        {
            await next();
        }
        finally
        {
            input.Release();
        }
    }

    void Crowded() => faults.Refused(Incoming.NoRoom);

    sealed record Duplex(PipeReader Input, PipeWriter Output) : IDuplexPipe;

    /// <summary>
    /// The input as the framework's parser reads it. Each read takes all that the framework's own small buffer has and
    /// keeps it, counted, until the parser lets it go; so the framework's buffer need not hold a whole message, and what
    /// waits for its end is counted before it is kept. A read that brings more than the server has room for lets go of it
    /// all and ends the connection, as if its reading had been cancelled.
    /// </summary>
    /// <param name="blocks">What holds what it keeps, its own.</param>
    sealed class CountedReader(PipeReader framework, Unparsed unparsed, Action abort, System.Net.IPAddress address, Blocks blocks) : PipeReader
    {
        readonly Room.Held held = new(address, () =>
        {
            unparsed.Crowded();
            abort();
        });
        readonly Pipe kept = new(new PipeOptions(blocks, PipeScheduler.Inline, PipeScheduler.Inline,
            pauseWriterThreshold: 0, minimumSegmentSize: Blocks.Least, useSynchronizationContext: false));

        /// <summary>What the last block had left once written to, while it is kept.</summary>
        int left;
        bool ended;

        /// <summary>What the last block has left: nothing once the pipe has given back every block.</summary>
        int Left => blocks.Count > 0 ? left : 0;

        public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
        {
            if (ended)
                return Ended;
            if (kept.Reader.TryRead(out var ready))
                return ready;
            return Keep(await framework.ReadAsync(cancellationToken).ConfigureAwait(false));
        }

        public override bool TryRead(out ReadResult result)
        {
            if (ended)
                result = Ended;
            else if (kept.Reader.TryRead(out var ready))
                result = ready;
            else if (framework.TryRead(out var more))
                result = Keep(more);
            else
            {
                result = default;
                return false;
            }
            return true;
        }

        /// <summary>Takes what the framework read into what is kept, if the connection may hold it, and gives all that is kept.</summary>
        ReadResult Keep(ReadResult read)
        {
            // What the last block has left is filled first; the blocks taken for the rest are filled but for the last,
            // which is of the least size.
            long more = read.Buffer.Length - Left;
            if (!Hold(blocks.Bytes + (more > 0 ? more + Blocks.Least : 0)))
            {
                unparsed.Crowded();
                framework.AdvanceTo(read.Buffer.End);
                // Ended at once, not once its client answers the closing frame: nothing more of it is read.
                abort();
                ended = true;
                Release();
                return Ended;
            }
            Write(read.Buffer);
            Hold(blocks.Bytes);
            framework.AdvanceTo(read.Buffer.End);
            if (read.IsCanceled)
                kept.Reader.CancelPendingRead();
            if (read.IsCompleted)
                kept.Writer.Complete();
            else
                _ = kept.Writer.FlushAsync();
            return kept.Reader.TryRead(out var ready) ? ready : Ended;
        }

        /// <summary>
        /// Fills what the last block has left, then takes blocks that fit what is left of the read, the largest first: so a
        /// few bytes take a small block, and a long message comes in blocks of a few KB that it fills.
        /// </summary>
        void Write(ReadOnlySequence<byte> read)
        {
            for (var rest = read; !rest.IsEmpty;)
            {
                int asked = Left > 0 || rest.Length < Blocks.Least
                    ? 1
                    : 1 << BitOperations.Log2((ulong)Math.Min(rest.Length, Blocks.Most));
                var memory = kept.Writer.GetMemory(asked);
                int length = (int)Math.Min(memory.Length, rest.Length);
                rest.Slice(0, length).CopyTo(memory.Span);
                kept.Writer.Advance(length);
                left = memory.Length - length;
                rest = rest.Slice(length);
            }
        }

        static ReadResult Ended => new(ReadOnlySequence<byte>.Empty, isCanceled: true, isCompleted: false);

        public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
        {
            if (ended)
                return;
            kept.Reader.AdvanceTo(consumed, examined);
            Hold(blocks.Bytes);
        }

        /// <summary>Sets what the connection holds; false if that is more than it may.</summary>
        bool Hold(long bytes) => unparsed.room.Change(held, bytes - held.Bytes);

        /// <summary>Gives back the blocks that it keeps, once nothing reads them, and what it was charged for them.</summary>
        public void Release()
        {
            kept.Reader.Complete();
            kept.Writer.Complete();
            Hold(blocks.Bytes);
        }

        public override void CancelPendingRead()
        {
            framework.CancelPendingRead();
            if (!ended)
                kept.Reader.CancelPendingRead();
        }

        public override void Complete(Exception? exception = null)
        {
            kept.Reader.Complete(exception);
            kept.Writer.Complete();
            framework.Complete(exception);
        }
    }

    /// <summary>
    /// The blocks that hold one connection's input, counted whole from when they are handed out until they are taken back:
    /// what the connection is charged. Each is the shared pool's, as long as it was asked for, rounded up to a power of two.
    /// </summary>
    sealed class Blocks : MemoryPool<byte>
    {
        /// <summary>The least that a block holds: of a few bytes of input, such as the end of a message that waits.</summary>
        public const int Least = 256;

        /// <summary>
        /// The most that a block holds, as the framework's own do: a long message comes in blocks of it, and the part of a
        /// block that a parsed message leaves holds no more.
        /// </summary>
        public const int Most = 4 << 10;

        long bytes;
        int count;

        public long Bytes => Interlocked.Read(ref bytes);

        public int Count => Volatile.Read(ref count);

        // Every block that the pipe asks for is taken from here, however long.
        public override int MaxBufferSize => int.MaxValue;

        public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
        {
            var block = new Block(this, ArrayPool<byte>.Shared.Rent(Math.Max(minBufferSize, Least)));
            Interlocked.Add(ref bytes, block.Memory.Length);
            Interlocked.Increment(ref count);
            return block;
        }

        protected override void Dispose(bool disposing)
        {
        }

        sealed class Block(Blocks blocks, byte[] array) : IMemoryOwner<byte>
        {
            byte[]? array = array;

            public Memory<byte> Memory => array ?? throw new ObjectDisposedException(nameof(Block));

            public void Dispose()
            {
                if (Interlocked.Exchange(ref array, null) is not { } given)
                    return;
                Interlocked.Add(ref blocks.bytes, -given.Length);
                Interlocked.Decrement(ref blocks.count);
                ArrayPool<byte>.Shared.Return(given);
            }
        }
    }
}
