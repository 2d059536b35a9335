namespace Engine.Net;

/// <summary>Body bytes received so far and the length expected (-1 while unknown); written by a worker, read from any thread.</summary>
internal sealed class TransferProgress
{
    private long _received;
    private long _expected = -1;

    public long Received => Interlocked.Read(ref _received);

    public long Expected => Interlocked.Read(ref _expected);

    public void Add(int bytes) => Interlocked.Add(ref _received, bytes);

    public void Expect(long? length) => Interlocked.Exchange(ref _expected, length ?? -1);
}
