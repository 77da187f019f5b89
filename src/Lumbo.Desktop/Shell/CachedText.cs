using System.Runtime.InteropServices;
using System.Text;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Text kept as a native UTF-8 string for raylib's drawing calls, re-encoded only when it changes, so a frame
/// that draws the same text allocates nothing.
/// </summary>
public sealed unsafe class CachedText : IDisposable
{
    private IntPtr buffer;
    private int capacity;

    public CachedText(string text = "") => Set(text);

    public string Value { get; private set; } = string.Empty;

    public sbyte* Pointer => (sbyte*)buffer;

    /// <summary>Replaces the text; returns true when it changed.</summary>
    public bool Set(string text)
    {
        if (buffer != IntPtr.Zero && text == Value)
        {
            return false;
        }

        int needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (needed > capacity)
        {
            if (buffer != IntPtr.Zero)
            {
                Marshal.FreeHGlobal(buffer);
            }

            capacity = Math.Max(needed, 32);
            buffer = Marshal.AllocHGlobal(capacity);
        }

        var span = new Span<byte>((void*)buffer, capacity);
        int n = Encoding.UTF8.GetBytes(text, span);
        span[n] = 0;
        Value = text;
        return true;
    }

    public void Dispose()
    {
        if (buffer != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(buffer);
            buffer = IntPtr.Zero;
        }
    }
}
