using System.Globalization;
using System.Text;

namespace Lumbo.Server.Storage;

/// <summary>
/// Board money and chips earned up to the change numbers a resend can still begin after, kept with the record.
/// </summary>
/// <remarks>
/// A client begins its body after the last answer it merged, so an honest overlap starts at the change the record
/// stood at before the latest sync (its answer lost, or a stored body delivered by the next login). Each applied
/// sync adds a group: the change the record stood at before it, then its sections' ends; only the last few groups
/// are kept, so the marks take a fixed room in the record's row instead of a row per sync. The record's own totals
/// are the mark at its last change. A body that begins further back is refused as a gap and applies nothing.
/// Text form: "change:money:chips" marks joined by ",", groups oldest first joined by ";".
/// </remarks>
public static class ChangeMarks
{
    /// <summary>Syncs whose starting points are kept: an honest body starts at most one sync back; the rest is margin.</summary>
    public const int SyncsKept = 4;

    /// <summary>Section ends kept per sync besides its start; they only let an overlap be checked more closely.</summary>
    public const int SectionsKept = 15;

    // The step that moves marks from a row per section end into the record's row: the newest marks before each
    // record's change, each kept as a possible start, and the rest dropped. The same but for the aggregate's name.
    private const string MoveStep = """
        ALTER TABLE game_records ADD COLUMN marks TEXT NOT NULL DEFAULT '';
        UPDATE game_records SET marks = COALESCE((
            SELECT {0}(m.change_index || ':' || m.money || ':' || m.chips, ';' ORDER BY m.change_index) FROM (
                SELECT change_index, money, chips FROM change_marks
                WHERE change_marks.player_id = game_records.player_id AND change_marks.change_index < game_records.last_change
                ORDER BY change_index DESC LIMIT 16) AS m), '');
        DROP TABLE change_marks;
        """;

    public static readonly string SqliteStep = string.Format(CultureInfo.InvariantCulture, MoveStep, "group_concat");

    public static readonly string PostgresStep = string.Format(CultureInfo.InvariantCulture, MoveStep, "string_agg");

    /// <summary>The mark at a change number, or null when it is not kept.</summary>
    public static (decimal Money, decimal Chips)? Find(string marks, int change)
    {
        var rest = marks.AsSpan();
        while (rest.Length > 0)
        {
            var end = rest.IndexOfAny(',', ';');
            var mark = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 1)..];
            var first = mark.IndexOf(':');
            var second = first < 0 ? -1 : mark[(first + 1)..].IndexOf(':');
            if (second < 0 || !int.TryParse(mark[..first], NumberStyles.None, CultureInfo.InvariantCulture, out var at)) continue;
            if (at != change) continue;
            var money = mark.Slice(first + 1, second);
            var chips = mark[(first + second + 2)..];
            return (decimal.Parse(money, NumberStyles.Number, CultureInfo.InvariantCulture),
                decimal.Parse(chips, NumberStyles.Number, CultureInfo.InvariantCulture));
        }
        return null;
    }

    /// <summary>
    /// The marks after a sync that began from <paramref name="start"/> and closed sections at
    /// <paramref name="sections"/> (in order; its last change, held by the record itself, left out).
    /// </summary>
    public static string After(string marks, (int Change, decimal Money, decimal Chips) start,
        IReadOnlyList<(int Change, decimal Money, decimal Chips)> sections)
    {
        var kept = marks.AsSpan();
        var groups = kept.Length == 0 ? 0 : kept.Count(';') + 1;
        for (; groups >= SyncsKept; groups--) kept = kept[(kept.IndexOf(';') + 1)..];
        var text = new StringBuilder(kept.Length + 24 * (1 + Math.Min(sections.Count, SectionsKept)));
        if (groups > 0) text.Append(kept).Append(';');
        Append(text, start);
        for (var i = Math.Max(0, sections.Count - SectionsKept); i < sections.Count; i++) Append(text.Append(','), sections[i]);
        return text.ToString();
    }

    private static void Append(StringBuilder text, (int Change, decimal Money, decimal Chips) mark) =>
        text.Append(CultureInfo.InvariantCulture, $"{mark.Change}:{mark.Money}:{mark.Chips}");
}
