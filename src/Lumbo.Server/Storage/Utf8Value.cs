namespace Lumbo.Server.Storage;

/// <summary>
/// A text parameter given as its UTF-8 bytes, stored as text. SQLite takes the bytes as they are; a driver that
/// wants a string gets one made from them.
/// </summary>
public sealed class Utf8Value(ReadOnlyMemory<byte> bytes)
{
    public ReadOnlyMemory<byte> Bytes { get; } = bytes;

    public override string ToString() => System.Text.Encoding.UTF8.GetString(Bytes.Span);
}
