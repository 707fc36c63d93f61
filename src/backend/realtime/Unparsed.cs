using System.Buffers;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;

namespace Stepstone.Backend;

/// <summary>
/// What connections hold that has come in and is not yet parsed: the handshake, and the start of a message whose end
/// has not come. The framework bounds it for each connection, at the longest message; across connections it is bounded
/// here, so that a full server whose every connection holds an unfinished message stays within its memory. A connection
/// that needs more than its share while the server has no room takes it from one that has held more than its share too
/// long, or from the address that holds the most, while that is more than its own would; failing that, it is ended, and
/// its client connects again.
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
        var input = new CountedReader(transport.Input, this, connection.Abort, address);
        connection.Transport = new Duplex(input, transport.Output);
        try
        {
            await next();
        }
        finally
        {
            input.Hold(0);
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
    sealed class CountedReader(PipeReader framework, Unparsed unparsed, Action abort, System.Net.IPAddress address) : PipeReader
    {
        readonly Room.Held held = new(address, () =>
        {
            unparsed.Crowded();
            abort();
        });
        readonly Pipe kept = new(new PipeOptions(
            pauseWriterThreshold: 0, readerScheduler: PipeScheduler.Inline, writerScheduler: PipeScheduler.Inline, useSynchronizationContext: false));
        ReadOnlySequence<byte> given;
        bool ended;

        public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
        {
            if (ended)
                return Ended;
            if (kept.Reader.TryRead(out var ready))
                return Given(ready);
            return Keep(await framework.ReadAsync(cancellationToken).ConfigureAwait(false));
        }

        public override bool TryRead(out ReadResult result)
        {
            if (ended)
                result = Ended;
            else if (kept.Reader.TryRead(out var ready))
                result = Given(ready);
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
            if (!Hold(held.Bytes + read.Buffer.Length))
            {
                unparsed.Crowded();
                framework.AdvanceTo(read.Buffer.End);
                // Ended at once, not once its client answers the closing frame: nothing more of it is read.
                abort();
                Hold(0);
                ended = true;
                return Ended;
            }
            foreach (var segment in read.Buffer)
                kept.Writer.Write(segment.Span);
            framework.AdvanceTo(read.Buffer.End);
            if (read.IsCanceled)
                kept.Reader.CancelPendingRead();
            if (read.IsCompleted)
                kept.Writer.Complete();
            else
                _ = kept.Writer.FlushAsync();
            return kept.Reader.TryRead(out var ready) ? Given(ready) : Ended;
        }

        ReadResult Given(ReadResult ready)
        {
            given = ready.Buffer;
            return ready;
        }

        static ReadResult Ended => new(ReadOnlySequence<byte>.Empty, isCanceled: true, isCompleted: false);

        public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
        {
            if (ended)
                return;
            Hold(given.Slice(consumed).Length);
            kept.Reader.AdvanceTo(consumed, examined);
        }

        /// <summary>Sets what the connection holds; false if that is more than it may.</summary>
        public bool Hold(long bytes) => unparsed.room.Change(held, bytes - held.Bytes);

        public override void CancelPendingRead()
        {
            framework.CancelPendingRead();
            kept.Reader.CancelPendingRead();
        }

        public override void Complete(Exception? exception = null)
        {
            kept.Reader.Complete(exception);
            kept.Writer.Complete();
            framework.Complete(exception);
        }
    }
}
