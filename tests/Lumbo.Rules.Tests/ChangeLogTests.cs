/*
 * Checks the text form of a change log from both sides: ChangeLogWriter joins entries into
 * comma-separated records, and ChangeLogReader splits them into the same entries again. Fixed rows
 * pin the exact text, and random entries, built from the shape LogGrammar gives for their type,
 * test the round trip more widely. Further tests cover the record named on failure, the reader's
 * entry limit and the writer's open record.
 */
namespace Lumbo.Rules.Tests;

public sealed class ChangeLogTests
{
    /// <summary>
    /// In each entry the first character is the type and the rest the value, which may be empty as
    /// in "l". Neighbours of one type share a record only where the grammar allows it: "32c 34a
    /// 312b" becomes "32c4a12b", but "e3 e2" stays two records.
    /// </summary>
    [Theory]
    [InlineData("1a 1b 1c 5a", "1abc,5a")]
    [InlineData("e3 e2", "e3,e2")]
    [InlineData("l l la oa oa", "l,l,la,oa,oa")]
    [InlineData("j7 j25", "j7,j25")]
    [InlineData("2W5 2Ww kaW kdb", "2W5Ww,kaWdb")]
    [InlineData("32c 34a 312b", "32c4a12b")]
    [InlineData("90 9l fd fe a1 a2", "90l,fde,a12")]
    public void The_writer_merges_by_the_grammar_and_the_reader_gives_back_the_entries(string entries, string command)
    {
        var written = entries.Split(' ').Select(e => new ChangeEntry(e[0], e[1..])).ToList();
        var writer = new ChangeLogWriter();
        foreach (var e in written)
        {
            writer.Append(e.Type, e.Value);
        }

        Assert.Equal(command, writer.ToString());
        var read = new List<ChangeEntry>();
        Assert.True(ChangeLogReader.TryRead(command, read, out _));
        Assert.Equal(written, read);
    }

    [Fact]
    public void Any_run_of_honest_entries_reads_back_as_written()
    {
        // The fixed seed draws the same entries on each run of one runtime, so a failure can be
        // repeated.
        var random = new Random(16);
        for (var round = 0; round < 200; round++)
        {
            var writer = new ChangeLogWriter(16);
            var written = new List<ChangeEntry>();
            for (var i = random.Next(1, 60); i > 0; i--)
            {
                var e = RandomEntry(random);
                writer.Append(e.Type, e.Value);
                written.Add(e);
            }

            var read = new List<ChangeEntry>();
            Assert.True(ChangeLogReader.TryRead(writer.ToString(), read, out var bad), bad);
            Assert.Equal(written, read);
        }
    }

    /// <summary>
    /// What comes back is the whole text between commas, not just the bad piece: "31a1234567b" is
    /// named in full although its first pair, 1a, fits. In "1a,z1" the good first record is passed
    /// over.
    /// </summary>
    [Theory]
    [InlineData("1a,,5b", "")]
    [InlineData("2W", "2W")]
    [InlineData("3c", "3c")]
    [InlineData("3", "3")]
    [InlineData("31a1234567b", "31a1234567b")]
    [InlineData("ex", "ex")]
    [InlineData("e1234567", "e1234567")]
    [InlineData("lb", "lb")]
    [InlineData("oc", "oc")]
    [InlineData("o", "o")]
    [InlineData("1a,z1", "z1")]
    [InlineData("1", "1")]
    [InlineData("ax", "ax")]
    public void The_reader_names_the_first_record_off_the_grammar(string command, string bad)
    {
        Assert.False(ChangeLogReader.TryRead(command, [], out var found));
        Assert.Equal(bad, found);
    }

    /// <summary>
    /// Passing the limit is not a read failure: TryRead still returns true, and the one extra entry
    /// tells the caller there were too many. The count runs across records, so "90,9l,1a,1b,1c"
    /// with a limit of 2 gives three entries.
    /// </summary>
    [Theory]
    [InlineData("1abcdefgh", 3)]
    [InlineData("2W5WwX1Y2", 2)]
    [InlineData("32c4a12b5d", 3)]
    [InlineData("90,9l,1a,1b,1c", 2)]
    [InlineData("1a", 0)]
    public void The_reader_stops_one_entry_past_the_count_it_was_given(string command, int max)
    {
        var read = new List<ChangeEntry>();
        Assert.True(ChangeLogReader.TryRead(command, read, out _, max));
        Assert.Equal(max + 1, read.Count);
        var all = new List<ChangeEntry>();
        ChangeLogReader.TryRead(command, all, out _);
        Assert.Equal(all.Take(max + 1), read);
    }

    [Fact]
    public void The_open_record_stays_apart_from_the_finished_ones_until_closed()
    {
        var writer = new ChangeLogWriter();
        writer.Append(RecordType.Hit, 'a');
        writer.Append(RecordType.Hit, 'b');
        Assert.Equal((string.Empty, "1ab", RecordType.Hit), (writer.FinishedText(), writer.CurrentRecord, writer.OpenType));
        // A new type finishes the open record "1ab" and opens "90"; the comma appears only once
        // both are finished.
        writer.Append(RecordType.CostBall, RecordType.BallsAtCap);
        Assert.Equal(("1ab", "90"), (writer.FinishedText(), writer.CurrentRecord));
        writer.Close();
        Assert.Equal(("1ab,90", string.Empty, ChangeLogWriter.NoneOpen), (writer.FinishedText(), writer.CurrentRecord, writer.OpenType));
    }

    private static ChangeEntry RandomEntry(Random random)
    {
        char Letter() => OrderLetters.FromIndex(random.Next(CellCodes.Count));
        var type = "14562p39deafbcjlok"[random.Next(18)];
        // The upper bound of Next is exclusive, so digits run from 1 to 4 and numbers stop at
        // 999,998. A shape without a branch here throws, so it can't go untested unnoticed once
        // its type is drawn.
        var value = LogGrammar.ShapeOf(type) switch
        {
            ValueShape.OneChar => Letter().ToString(),
            ValueShape.Digit => random.Next(1, 5).ToString(),
            ValueShape.Pair => type == RecordType.Multiple
                ? $"{"abcdef"[random.Next(6)]}{Letter()}"
                : $"{Letter()}{CellCodes.ToChar(CellCodes.FullCode((CellKind)random.Next(1, 11)))}",
            ValueShape.NumberLetter => $"{random.Next(1, 5)}{Letter()}",
            ValueShape.Number => random.Next(1, 999_999).ToString(),
            ValueShape.Choice => LogGrammar.Choices(type)[random.Next(LogGrammar.Choices(type).Count)],
            _ => throw new InvalidOperationException(type.ToString()),
        };
        return new ChangeEntry(type, value);
    }
}
