/*
 * Builds a whole sync answer as UTF-8 JSON in one pass over a player row and a game record. Write
 * drives a writer and buffer kept per thread, leaves the game info to WriteGameInfo, which calls
 * back into IGameInfoParts for two members, and copies the finished bytes into a pooled array.
 * Successive calls on a thread share the same buffer, so the pass must stay synchronous and a part
 * must not call Write itself.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Api;

/// <summary>The feature parts of the game info in a sync answer, read before the answer is written.</summary>
public interface IGameInfoParts
{
    /// <summary>
    /// Called right after the property name is written, so it must add exactly one complete JSON
    /// value; writing none or two would break the object around it.
    /// </summary>
    void WriteSevenDays(Utf8JsonWriter w);

    void WriteDailyTasks(Utf8JsonWriter w);
}

/// <summary>
/// The sync answer written straight out, member for member the text the answer records give
/// (<see cref="Answers.SyncData"/> with its feature parts filled and its balance stamped).
/// </summary>
public static class SyncAnswer
{
    /// <summary>
    /// Filled on first use in Write and not by an initializer, which would run for one thread only
    /// and leave null on the others.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    /// <summary>The answer as UTF-8 JSON, in an array borrowed from the pool.</summary>
    public static Utf8Text Write(PlayerRow p, GameRecord r, IGameInfoParts parts, long version, long lastChange)
    {
        var b = buffer ??= new ArrayBufferWriter<byte>(8192);
        // Rewinds the buffer but keeps its grown capacity, so later answers on this thread seldom
        // allocate.
        b.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(b, Json.WriterOptions);
        // Also clears the depth and pending state left behind if an earlier call threw halfway
        // through, which would otherwise spoil this answer.
        w.Reset(b);
        w.WriteStartObject();
        w.WritePropertyName("game_info"u8);
        WriteGameInfo(w, p.Id, r, parts);
        w.WriteStartObject("balance"u8);
        WriteText(w, "money"u8, p.Money);
        WriteText(w, "chips"u8, p.Chips);
        w.WriteNumber("version"u8, version);
        // This is the caller's number; the member of the same name in the game info comes from the
        // record and is written as text.
        w.WriteNumber("last_change"u8, lastChange);
        w.WriteEndObject();
        w.WriteStartObject("money_box_info"u8);
        w.WriteNumber("key"u8, 0);
        w.WriteNumber("claim"u8, 0);
        w.WriteString("money"u8, "0"u8);
        w.WriteEndObject();
        w.WriteNumber("daily_video_times"u8, r.DailyVideoTimes);
        w.WriteEndObject();
        // The writer holds bytes back until it is flushed; without this the written span would
        // miss the end of the answer.
        w.Flush();
        // The copy is needed because the next call on this thread overwrites the buffer. The
        // caller now holds a rented array and must return it once.
        return Utf8Text.Rent(b.WrittenSpan);
    }

    private static void WriteGameInfo(Utf8JsonWriter w, long playerId, GameRecord r, IGameInfoParts parts)
    {
        w.WriteStartObject();
        w.WriteNumber("id"u8, (int)playerId);
        w.WriteString("desktop_stage"u8, r.DesktopStage);
        w.WritePropertyName("users_fruit"u8);
        WriteFruits(w, r.Fruits);
        WriteText(w, "ball_lifestamp"u8, r.BallLifestamp);
        WriteText(w, "ball_extra"u8, r.BallExtra);
        w.WriteString("jar_reserve"u8, r.JarReserve);
        w.WriteString("jar_fruit_reserve"u8, r.JarFruitReserve);
        w.WriteString("skill_reserve"u8, r.SkillReserve);
        w.WriteString("slots_common_reserve"u8, r.SlotsCommonReserve);
        w.WriteString("slots_ad_reserve"u8, r.SlotsAdReserve);
        w.WriteString("fruit_1_reserve"u8, r.Fruit1Reserve);
        w.WriteString("fruit_2_reserve"u8, r.Fruit2Reserve);
        w.WriteString("float_reserve"u8, ""u8);
        w.WriteString("super_slots_reserve"u8, r.SuperSlotsReserve);
        w.WriteString("span_reserve"u8, ""u8);
        w.WriteString("jar_stage"u8, r.JarStage);
        w.WriteString("jar_fruit_stage"u8, r.JarFruitStage);
        WriteText(w, "last_change"u8, r.LastChange);
        WriteText(w, "fix_slots"u8, r.FixSlots);
        w.WriteNumber("daily_output"u8, r.DailyOutput);
        w.WriteNumber("daily_boom"u8, r.DailyBoom);
        w.WriteNumber("daily_big_dollar"u8, r.DailyBigDollar);
        w.WriteNumber("daily_big_coin"u8, r.DailyBigCoin);
        w.WriteNumber("daily_float"u8, 0);
        w.WriteNumber("daily_span_ad"u8, 0);
        w.WriteNumber("daily_split_ball"u8, r.DailySplitBall);
        w.WriteNumber("opportunity_float_red_bag"u8, r.OpportunityFloatRedBag);
        w.WriteNumber("opportunity_popup_red_bag"u8, r.OpportunityPopupRedBag);
        w.WriteNumber("opportunity_special_red_bag"u8, r.OpportunitySpecialRedBag);
        w.WriteNumber("opportunity_ad_ball"u8, r.OpportunityAdBall);
        w.WriteNumber("total_span"u8, 0);
        w.WriteNumber("total_slots_common"u8, r.TotalSlotsCommon);
        w.WriteNumber("span_stage_reward_times"u8, 0);
        w.WriteNumber("daily_ad_multiple"u8, r.DailyAdMultiple);
        w.WriteNumber("free_span"u8, 0);
        w.WriteNumber("daily_ad_multiple_free"u8, r.DailyAdMultipleFree);
        w.WriteNumber("balloon_num"u8, r.BalloonNum);
        w.WriteNumber("opportunity_ecpm_span"u8, r.OpportunityEcpmSpan);
        w.WriteNumber("ecpm_span_rate"u8, r.EcpmSpanRate);
        w.WriteNumber("opportunity_ecpm_fruit"u8, r.OpportunityEcpmFruit);
        w.WriteNumber("opportunity_ecpm_span_free"u8, r.OpportunityEcpmSpanFree);
        w.WriteNumber("opportunity_fix_red_bag"u8, r.OpportunityFixRedBag);
        // The name goes out here and the part supplies only the value, so each pair of lines has
        // to stay together.
        w.WritePropertyName("seven_days_task_info"u8);
        parts.WriteSevenDays(w);
        w.WritePropertyName("daily_task_info"u8);
        parts.WriteDailyTasks(w);
        w.WriteEndObject();
    }

    /// <summary>The fruit counts as one comma-joined string, without building it.</summary>
    private static void WriteFruits(Utf8JsonWriter w, int[] fruits)
    {
        // An int takes at most 11 bytes ("-2147483648"), and one more for the comma makes 12, so
        // the ignored results of TryFormat cannot be failures. An empty array gives an empty
        // string.
        Span<byte> text = stackalloc byte[fruits.Length * 12];
        var n = 0;
        for (var i = 0; i < fruits.Length; i++)
        {
            // The comma goes before each count but the first, so [3, 0, 12] becomes "3,0,12" with
            // nothing to trim.
            if (i > 0) text[n++] = (byte)',';
            fruits[i].TryFormat(text[n..], out var written, default, CultureInfo.InvariantCulture);
            n += written;
        }
        w.WriteStringValue(text[..n]);
    }

    // Numbers the client reads as text, formatted in place.
    private static void WriteText(Utf8JsonWriter w, ReadOnlySpan<byte> name, long v)
    {
        // The longest long, -9223372036854775808, takes 20 bytes, so 24 suffice and the result of
        // TryFormat need not be checked.
        Span<byte> text = stackalloc byte[24];
        v.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        w.WriteString(name, text[..n]);
    }

    private static void WriteText(Utf8JsonWriter w, ReadOnlySpan<byte> name, decimal v)
    {
        // A decimal has at most 29 digits, a sign and a point, 31 bytes in all. Its scale is kept,
        // so 1.50 is written as "1.50" and not "1.5".
        Span<byte> text = stackalloc byte[40];
        v.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        w.WriteString(name, text[..n]);
    }
}
