using Lumbo.Rules;

namespace Lumbo.Desktop.Bot;

/// <summary>
/// Balls spent and block hits read back from the change log, so the bot counts what the game booked rather
/// than what it hoped to cause. Sections are counted by their first entry number: a section seen while open
/// and again once closed (or resent after a new login) counts once, at its largest.
/// </summary>
public sealed class BotTally
{
    private readonly Dictionary<int, (int Balls, int Hits)> sections = new();

    public int Balls { get; private set; }

    public int Hits { get; private set; }

    /// <summary>Counts the section that began after entry <paramref name="beginIndex"/>, its records joined by commas.</summary>
    public void See(int beginIndex, string command)
    {
        var (balls, hits) = Count(command);
        sections.TryGetValue(beginIndex, out var known);
        if (balls <= known.Balls && hits <= known.Hits)
        {
            return;
        }

        var next = (Math.Max(balls, known.Balls), Math.Max(hits, known.Hits));
        Balls += next.Item1 - known.Balls;
        Hits += next.Item2 - known.Hits;
        sections[beginIndex] = next;
    }

    /// <summary>
    /// Balls spent ("9" entries) and accepted hits on blocks ("1" and "5", and their multiplied forms "4", "6"
    /// and "k") in a section's records. Entries of one type share a record, the type written once.
    /// </summary>
    public static (int Balls, int Hits) Count(ReadOnlySpan<char> command)
    {
        int balls = 0, hits = 0;
        while (!command.IsEmpty)
        {
            int comma = command.IndexOf(LogGrammar.Separator);
            var record = comma < 0 ? command : command[..comma];
            command = comma < 0 ? ReadOnlySpan<char>.Empty : command[(comma + 1)..];
            if (record.Length < 2)
            {
                continue;
            }

            int entries = record.Length - 1;
            switch (record[0])
            {
                case RecordType.CostBall:
                    balls += entries;
                    break;
                case RecordType.Hit or RecordType.HitDouble or RecordType.Kill or RecordType.KillDouble:
                    hits += entries;
                    break;
                case RecordType.Multiple:
                    // A step letter before each cell letter.
                    hits += entries / 2;
                    break;
            }
        }

        return (balls, hits);
    }
}
