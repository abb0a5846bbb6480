namespace PorterRun.App;

/// <summary>Reads through to <paramref name="inner"/> and fails with <paramref name="message"/>
/// once more than <paramref name="limit"/> bytes have come: a device or pipe has no length to
/// check up front.</summary>
internal sealed class CappedStream(Stream inner, long limit, string message) : Stream
{
    private long _read;

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        _read += n;
        if (_read > limit) throw new PorterRun.Engine.Input.InputScriptException(message);
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _read; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
