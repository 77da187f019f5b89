namespace Lumbo.Rules;

/// <summary>Order letters: "a".."z" are 0..25, "A".."Z" are 26..51. Cells, queue entries and ball counts travel as them.</summary>
public static class OrderLetters
{
    public const int Count = 52;

    public static char FromIndex(int index) => index < 26 ? (char)('a' + index) : (char)('A' + index - 26);

    /// <summary>The index of a letter, or -1 for anything that is not an order letter.</summary>
    public static int ToIndex(char c) => c switch
    {
        >= 'a' and <= 'z' => c - 'a',
        >= 'A' and <= 'Z' => c - 'A' + 26,
        _ => -1,
    };
}
