namespace Lumbo.Rules;

/// <summary>Step letters of <see cref="RecordType.Multiple"/> records: hits "a".."c", kills "d".."f" for 3, 4, 5.</summary>
public static class MultipleStep
{
    public const int Lowest = 3;
    public const int Highest = 5;

    public static char Hit(int multiple) => (char)('a' + multiple - Lowest);

    public static char Kill(int multiple) => (char)('d' + multiple - Lowest);

    /// <summary>The multiplier of a step letter and whether it is a kill; 0 for a letter that is no step.</summary>
    public static (int Multiple, bool Kill) Of(char step) => step switch
    {
        >= 'a' and <= 'c' => (step - 'a' + Lowest, false),
        >= 'd' and <= 'f' => (step - 'd' + Lowest, true),
        _ => (0, false),
    };
}
