using System.Buffers;
using System.Security.Cryptography;

namespace Engine.Net;

/// <summary>
/// Feeds the pieces of a body to a hash on a worker of its own while the copier reads and writes the next ones: a
/// ring of pooled buffers that the copier fills in turn (<see cref="NextBufferAsync"/>, then <see cref="Submit"/>)
/// and the worker hashes in order, so hashing costs a transfer next to no time unless it is the slower of the two.
/// A submitted buffer is only read from then on, so the copier may write it to the file while it is hashed.
/// One copier at a time; disposing stops the worker (a hash left unfinished) and returns the buffers.
/// </summary>
internal sealed class HashPipe : IAsyncDisposable
{
    public const int PieceSize = 128 * 1024;
    private const int Pieces = 4;

    private readonly IncrementalHash _hash;
    private readonly byte[][] _buffers = new byte[Pieces][];
    private readonly int[] _lengths = new int[Pieces];
    private readonly SemaphoreSlim _free = new(Pieces, Pieces);
    private readonly SemaphoreSlim _filled = new(0, Pieces + 1);
    private readonly Task _worker;
    private int _next;
    private volatile bool _stopped;

    public HashPipe(IncrementalHash hash)
    {
        _hash = hash;
        for (var i = 0; i < Pieces; i++) _buffers[i] = ArrayPool<byte>.Shared.Rent(PieceSize);
        _worker = Task.Run(WorkAsync);
    }

    /// <summary>Ends once every submitted piece is in the hash, after the empty piece that ends the body.</summary>
    public Task Completion => _worker;

    /// <summary>The buffer to fill next (use its first <see cref="PieceSize"/> bytes); waits while every buffer is still being hashed.</summary>
    public async ValueTask<byte[]> NextBufferAsync(CancellationToken token)
    {
        await _free.WaitAsync(token).ConfigureAwait(false);
        return _buffers[_next];
    }

    /// <summary>Hands the buffer from <see cref="NextBufferAsync"/>, holding <paramref name="count"/> bytes, to the hash; 0 ends the body.</summary>
    public void Submit(int count)
    {
        _lengths[_next] = count;
        _next = (_next + 1) % Pieces;
        _filled.Release();
    }

    private async Task WorkAsync()
    {
        for (var i = 0; ; i = (i + 1) % Pieces)
        {
            await _filled.WaitAsync().ConfigureAwait(false);
            if (_stopped || _lengths[i] == 0) return;
            _hash.AppendData(_buffers[i], 0, _lengths[i]);
            _free.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_worker.IsCompleted)
        {
            _stopped = true;
            _filled.Release();
        }
        await _worker.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        foreach (var buffer in _buffers) ArrayPool<byte>.Shared.Return(buffer);
        _free.Dispose();
        _filled.Dispose();
    }
}
