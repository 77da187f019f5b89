using System.Text;

namespace Lumbo.Rules;

/// <summary>
/// Writes change-log entries by <see cref="LogGrammar"/>: an entry of the open record's type joins that record
/// when its type merges, otherwise a new record starts. Every record lives in one reused buffer, so an entry
/// costs only its own characters.
/// </summary>
public sealed class ChangeLogWriter
{
    /// <summary>The open type when no record is open.</summary>
    public const char NoneOpen = '?';

    private readonly StringBuilder text;
    private int recordStart;

    public ChangeLogWriter(int capacity = 1024)
    {
        text = new StringBuilder(capacity);
    }

    /// <summary>Type of the record being written; <see cref="NoneOpen"/> when none is open.</summary>
    public char OpenType { get; private set; } = NoneOpen;

    /// <summary>Characters written, the open record included.</summary>
    public int Length => text.Length;

    /// <summary>The record being written, or empty when none is open.</summary>
    public string CurrentRecord =>
        OpenType == NoneOpen ? string.Empty : text.ToString(recordStart, text.Length - recordStart);

    /// <summary>An entry with no value (a multiplier step bought with a video).</summary>
    public void Append(char type) => Open(type);

    public void Append(char type, char value)
    {
        Open(type);
        text.Append(value);
    }

    public void Append(char type, char first, char second)
    {
        Open(type);
        text.Append(first).Append(second);
    }

    public void Append(char type, int number)
    {
        Open(type);
        text.Append(number);
    }

    public void Append(char type, int number, char letter)
    {
        Open(type);
        text.Append(number).Append(letter);
    }

    public void Append(char type, string value)
    {
        Open(type);
        text.Append(value);
    }

    /// <summary>Ends the open record; the next entry starts a new one.</summary>
    public void Close() => OpenType = NoneOpen;

    /// <summary>Empties the writer for a new log, keeping the room it has.</summary>
    public void Clear()
    {
        text.Clear();
        recordStart = 0;
        OpenType = NoneOpen;
    }

    /// <summary>Every record, the open one included.</summary>
    public override string ToString() => text.ToString();

    /// <summary>The finished records, without the open one.</summary>
    public string FinishedText()
    {
        if (OpenType == NoneOpen)
        {
            return text.ToString();
        }

        return recordStart == 0 ? string.Empty : text.ToString(0, recordStart - 1);
    }

    /// <summary>Every record, the open one included, into <paramref name="buffer"/> from its start.</summary>
    public void CopyTo(char[] buffer) => text.CopyTo(0, buffer, 0, text.Length);

    private void Open(char type)
    {
        if (type == OpenType && LogGrammar.Merges(type))
        {
            return;
        }

        if (text.Length > 0)
        {
            text.Append(LogGrammar.Separator);
        }

        OpenType = type;
        recordStart = text.Length;
        text.Append(type);
    }
}
