namespace Lumbo.Rules;

/// <summary>
/// The change log's grammar, one row per record type. The client's writer and the server's reader both take
/// from this table what a value looks like and whether consecutive entries share a record.
/// </summary>
public static class LogGrammar
{
    public const char Separator = ',';

    /// <summary>Longest decimal value: a reader refuses more digits, so a value never overflows.</summary>
    public const int MaxDigits = 6;

    private static readonly (char Type, ValueShape Shape, string[] Choices)[] Rows =
    [
        (RecordType.Hit, ValueShape.OneChar, []),
        (RecordType.HitDouble, ValueShape.OneChar, []),
        (RecordType.Kill, ValueShape.OneChar, []),
        (RecordType.KillDouble, ValueShape.OneChar, []),
        (RecordType.Multiple, ValueShape.Pair, []),
        (RecordType.Fill, ValueShape.Pair, []),
        (RecordType.PartyFill, ValueShape.Pair, []),
        (RecordType.PotCast, ValueShape.NumberLetter, []),
        (RecordType.CostBall, ValueShape.OneChar, []),
        (RecordType.AddBallNormal, ValueShape.OneChar, []),
        (RecordType.AddBallExtra, ValueShape.Number, []),
        (RecordType.Flag, ValueShape.OneChar, []),
        (RecordType.PotRegisterFruit, ValueShape.Digit, []),
        (RecordType.AllToToken, ValueShape.OneChar, []),
        (RecordType.AllToCoin, ValueShape.OneChar, []),
        (RecordType.FruitByAd, ValueShape.Number, []),
        (RecordType.Multiplicity, ValueShape.Choice, ["", "a"]),
        (RecordType.Balloon, ValueShape.Choice, ["a", "b"]),
    ];

    private static readonly ValueShape[] Shapes = BuildShapes();

    public static ValueShape ShapeOf(char type) => type < Shapes.Length ? Shapes[type] : ValueShape.None;

    /// <summary>
    /// Whether consecutive entries of a type share one record. Numbers and fixed values stand alone: the server
    /// counts each of them on its own.
    /// </summary>
    public static bool Merges(char type) => ShapeOf(type) is not (ValueShape.Number or ValueShape.Choice);

    /// <summary>The values a <see cref="ValueShape.Choice"/> type allows; empty for every other type.</summary>
    public static IReadOnlyList<string> Choices(char type)
    {
        foreach (var row in Rows)
        {
            if (row.Type == type)
            {
                return row.Choices;
            }
        }

        return [];
    }

    private static ValueShape[] BuildShapes()
    {
        var shapes = new ValueShape[128];
        foreach (var row in Rows)
        {
            shapes[row.Type] = row.Shape;
        }

        return shapes;
    }
}
