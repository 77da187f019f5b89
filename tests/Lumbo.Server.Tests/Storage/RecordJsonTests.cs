/*
 * Fills one GameRecord, takes the default serialiser's text as the reference, and holds
 * RecordJson's metadata to it, first for writing, then for reading.
 */
using System.Text.Json;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests;

/// <summary>Records stored by the build-time serialiser read and write as the records already stored do.</summary>
public sealed class RecordJsonTests
{
    [Fact]
    public void Record_text_is_the_default_serialisers_both_ways()
    {
        // ulong.MaxValue - 3 is more than a double holds exactly, and 12.30m carries a trailing
        // zero that only a text comparison notices.
        var rec = new GameRecord
        {
            DesktopStage = new string('6', 49), LastChange = 4711, JarReserve = "ecbcda", BoardMoney = 12.30m, BoardChips = 2756.5m,
            RngState = ulong.MaxValue - 3, BallLifestamp = 1798219372, CurrentSkill = "b", Day = 20813, SuperBagsBroken = 9,
        };
        rec.Fruits[24] = 7;
        rec.FruitDebit[0] = -2;

        var stored = JsonSerializer.Serialize(rec);
        Assert.Equal(stored, JsonSerializer.Serialize(rec, RecordJson.Default.GameRecord));
        // Only the read uses RecordJson; writing back with the default serialiser turns a value
        // lost in reading into a text difference.
        Assert.Equal(stored, JsonSerializer.Serialize(JsonSerializer.Deserialize(stored, RecordJson.Default.GameRecord)));
    }
}
