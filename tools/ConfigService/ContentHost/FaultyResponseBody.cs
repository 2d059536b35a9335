/*
 * Wraps the response stream of a content-host answer, so that the bytes the framework writes are
 * counted and, for some faults, cut, held or slowed on their way out. The write overloads and the
 * flushes end in their asynchronous forms, and the bytes that go out pass through Send, which
 * advances both this answer's own count and the host's shared total. Truncated and Stall use the
 * own count to find the halfway point, after which the body is dead and ignores further writes and
 * flushes.
 */
using Microsoft.AspNetCore.Http;

namespace ConfigService.ContentHost;

/// <summary>
/// The response body of one content-host answer: counts the bytes served and applies the delivery faults (cut,
/// stall, slow) to whatever the framework writes. Half the body is measured from the answer's Content-Length.
/// Used by one request on its server thread.
/// </summary>
internal sealed class FaultyResponseBody : Stream
{
    private const int SlowPiece = 16 * 1024;
    private readonly HttpContext _ctx;
    private readonly Stream _inner;
    private readonly ContentHostState _state;
    private readonly ContentFaultKind? _fault;
    private long _sent;
    /// <summary>
    /// Stays -1 until the first non-empty write, because Content-Length is not yet set when this
    /// object is built.
    /// </summary>
    private long _limit = -1;
    private bool _dead;

    public FaultyResponseBody(HttpContext ctx, ContentHostState state, ContentFaultKind? fault)
    {
        _ctx = ctx;
        // Must be read before this object replaces Response.Body, or writes would loop back here.
        _inner = ctx.Response.Body;
        _state = state;
        _fault = fault;
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _sent;
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_dead || buffer.IsEmpty) return;
        if (_fault is ContentFaultKind.Truncated or ContentFaultKind.Stall)
        {
            // For a range answer this is half the range. Without a Content-Length the limit is 0,
            // so nothing is sent before the fault strikes.
            if (_limit < 0) _limit = (_ctx.Response.ContentLength ?? 0) / 2;
            // With a Content-Length of 1001 the limit is 500: a first write of 400 goes out whole,
            // a second of 400 has room for 100.
            var room = (int)Math.Min(buffer.Length, Math.Max(0, _limit - _sent));
            if (room > 0) await Send(buffer[..room], cancellationToken);
            if (_sent < _limit) return;
            // Pushes the first half out before the connection is cut or goes silent.
            await _inner.FlushAsync(cancellationToken);
            _dead = true;
            if (_fault == ContentFaultKind.Truncated)
            {
                _ctx.Abort();
                return;
            }
            try
            {
                // Ends only when the request is aborted; the cancellation is swallowed, so the
                // framework sees a completed write.
                await Task.Delay(Timeout.InfiniteTimeSpan, _ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
            return;
        }
        if (_fault == ContentFaultKind.Slow)
        {
            // A 40 KiB buffer leaves as 16, 16 and 8 KiB, with a pause after each piece, the last
            // included.
            for (var i = 0; i < buffer.Length; i += SlowPiece)
            {
                await Send(buffer.Slice(i, Math.Min(SlowPiece, buffer.Length - i)), cancellationToken);
                await _inner.FlushAsync(cancellationToken);
                await Task.Delay(_state.SlowPause, cancellationToken);
            }
            return;
        }
        // BadHash and GzipCoded altered the source stream beforehand, so their bytes are only
        // counted here.
        await Send(buffer, cancellationToken);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => _dead ? Task.CompletedTask : _inner.FlushAsync(cancellationToken);

    public override void Flush() => FlushAsync().GetAwaiter().GetResult();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private async ValueTask Send(ReadOnlyMemory<byte> piece, CancellationToken cancellationToken)
    {
        await _inner.WriteAsync(piece, cancellationToken);
        // Counted only after the inner write succeeds, so a failed piece adds nothing.
        _sent += piece.Length;
        _state.AddServed(piece.Length);
    }
}
