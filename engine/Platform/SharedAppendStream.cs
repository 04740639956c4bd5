namespace Gatehold.Engine.Platform;

/// <summary>
/// A file that more than one running copy of the game appends to (the log, analytics.jsonl).
/// An append-mode stream keeps its own position, so a second copy would write over the first
/// one's lines; this one moves to the file's current end before every write and does not
/// buffer, so each write lands after whatever the other copy wrote last.
/// </summary>
public sealed class SharedAppendStream : FileStream
{
    public SharedAppendStream(string path)
        : base(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0)
    {
        Seek(0, SeekOrigin.End);
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        Seek(0, SeekOrigin.End);
        base.Write(buffer, offset, count);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Seek(0, SeekOrigin.End);
        base.Write(buffer);
    }

    public override void WriteByte(byte value)
    {
        Seek(0, SeekOrigin.End);
        base.WriteByte(value);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        Seek(0, SeekOrigin.End);
        return base.WriteAsync(buffer, offset, count, cancellationToken);
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Seek(0, SeekOrigin.End);
        return base.WriteAsync(buffer, cancellationToken);
    }
}
