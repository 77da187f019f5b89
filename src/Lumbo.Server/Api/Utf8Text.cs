using System.Buffers;

namespace Lumbo.Server.Api;

/// <summary>
/// UTF-8 text in an array that may be borrowed from the shared pool; whoever ends its use returns it once.
/// An answer is written, kept and sent within one request, so its bytes need not be garbage.
/// </summary>
public readonly struct Utf8Text
{
    private readonly byte[]? array;
    private readonly bool rented;

    private Utf8Text(byte[] array, int length, bool rented)
    {
        this.array = array;
        Length = length;
        this.rented = rented;
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Span => array.AsSpan(0, Length);

    public ReadOnlyMemory<byte> Memory => array.AsMemory(0, Length);

    /// <summary>A copy of the bytes in a borrowed array.</summary>
    public static Utf8Text Rent(ReadOnlySpan<byte> bytes)
    {
        var a = ArrayPool<byte>.Shared.Rent(Math.Max(1, bytes.Length));
        bytes.CopyTo(a);
        return new Utf8Text(a, bytes.Length, rented: true);
    }

    /// <summary>An array of the caller's own, never returned to the pool.</summary>
    public static Utf8Text Own(byte[] bytes) => new(bytes, bytes.Length, rented: false);

    public void Return()
    {
        if (rented && array is not null) ArrayPool<byte>.Shared.Return(array);
    }
}
