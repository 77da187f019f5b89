using System.Buffers;
using System.Text.Json;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Api;

/// <summary>A record's stored JSON, written through a writer of the thread's own into a pooled array.</summary>
public static class RecordText
{
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    /// <summary>The same text <see cref="RecordJson"/> writes, in an array borrowed from the pool.</summary>
    public static Utf8Text Write(GameRecord record)
    {
        var b = buffer ??= new ArrayBufferWriter<byte>(4096);
        b.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(b);
        w.Reset(b);
        JsonSerializer.Serialize(w, record, RecordJson.Default.GameRecord);
        w.Flush();
        return Utf8Text.Rent(b.WrittenSpan);
    }
}
