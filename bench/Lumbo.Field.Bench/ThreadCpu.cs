using System.Globalization;

namespace Lumbo.Field.Bench;

/// <summary>The calling thread's time on a processor, from the kernel's scheduler figures where it keeps them.</summary>
internal static class ThreadCpu
{
    /// <summary>Nanoseconds run so far, or 0 where the figure cannot be read.</summary>
    public static long Nanoseconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            var end = text.IndexOf(' ');
            return long.Parse(end < 0 ? text : text[..end], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }
}
