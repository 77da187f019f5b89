namespace Lumbo.Game.State;

/// <summary>
/// A reserve queue as the server sent it and how much of its front is used up. Taking from the front only moves
/// the start, so a cast or a spin costs no new string; the remaining text is made when someone asks for it (a sync
/// body, a log line) and then kept.
/// </summary>
internal struct QueueText
{
    private string? text;
    private int start;

    public QueueText(string? text)
    {
        this.text = text ?? string.Empty;
        start = 0;
    }

    public readonly int Length => (text?.Length ?? 0) - start;

    public readonly char this[int index] => (uint)index < (uint)Length
        ? text![start + index]
        : throw new IndexOutOfRangeException();

    public readonly ReadOnlySpan<char> Span => text.AsSpan(start);

    /// <summary>The queue still to use, as a string.</summary>
    public string Text
    {
        get
        {
            if (start > 0)
            {
                text = text![start..];
                start = 0;
            }

            return text ?? string.Empty;
        }
    }

    /// <summary>Drops <paramref name="count"/> characters from the front; false, dropping nothing, when it is shorter.</summary>
    public bool TakeFront(int count)
    {
        if (count < 0 || count > Length)
        {
            return false;
        }

        start += count;
        return true;
    }
}
