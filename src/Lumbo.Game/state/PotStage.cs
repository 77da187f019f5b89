using System.Runtime.CompilerServices;

namespace Lumbo.Game.State;

/// <summary>
/// A pot stage: a letter per pot, one of them changed on every pot hit. The letters are kept in place and the
/// text is made only when it is read whole (a sync, the kept play), so a hit makes no string. A stage longer than
/// the room is kept as text and changed as text.
/// </summary>
internal struct PotStage : IEquatable<PotStage>
{
    private const int Room = 8;

    private Letters letters;
    private int length;

    // The letters as text: as given, or made on the first whole read after a change; null until then.
    private string? text;

    // A stage too long for the room.
    private string? longText;

    public PotStage(string? value)
    {
        value ??= string.Empty;
        if (value.Length > Room)
        {
            longText = value;
            return;
        }

        value.CopyTo(letters);
        length = value.Length;
        text = value;
    }

    public readonly int Length => longText?.Length ?? length;

    public readonly char this[int index] => longText != null ? longText[index]
        : (uint)index < (uint)length ? letters[index]
        : throw new IndexOutOfRangeException();

    /// <summary>The stage as text.</summary>
    public string Text => longText ?? (text ??= new string(((ReadOnlySpan<char>)letters)[..length]));

    /// <summary>Puts <paramref name="c"/> at <paramref name="index"/>; false, changing nothing, outside the stage.</summary>
    public bool Set(int index, char c)
    {
        if ((uint)index >= (uint)Length)
        {
            return false;
        }

        if (longText != null)
        {
            longText = StateMachine.StringSetChar(longText, index, c);
        }
        else if (letters[index] != c)
        {
            letters[index] = c;
            text = null;
        }

        return true;
    }

    public readonly bool Equals(PotStage other)
    {
        if (Length != other.Length)
        {
            return false;
        }

        for (var i = 0; i < Length; i++)
        {
            if (this[i] != other[i])
            {
                return false;
            }
        }

        return true;
    }

    public override readonly bool Equals(object? obj) => obj is PotStage other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        for (var i = 0; i < Length; i++)
        {
            hash.Add(this[i]);
        }

        return hash.ToHashCode();
    }

    [InlineArray(Room)]
    private struct Letters
    {
        private char first;
    }
}
