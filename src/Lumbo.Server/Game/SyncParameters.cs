using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumbo.Server.Api;

namespace Lumbo.Server.Game;

/// <summary>The parameters of a sync: the log, the two boards, the client's end queues and its earnings per section.</summary>
public sealed class SyncParameters : IDisposable
{
    public required string StageBegin { get; init; }
    public required string StageEnd { get; init; }
    public required int ChangeBegin { get; init; }
    public required int ChangeEnd { get; init; }
    public required int FixSlotsBegin { get; init; }
    public required int FixSlotsEnd { get; init; }
    public required string Command { get; init; }
    public required Dictionary<int, decimal> Money { get; init; }
    public required Dictionary<int, decimal> Chips { get; init; }
    public required string JarStage { get; init; }
    public required string JarFruitStage { get; init; }
    public required Dictionary<string, string> Queues { get; init; }
    public required long BallLifestamp { get; init; }
    public required int BallExtra { get; init; }
    public required int[] Fruits { get; init; }

    private List<ChangeEntry>? entries;
    private ApiException? undecodable;

    /// <summary>
    /// Decodes the log ahead of its use. A log that cannot be decoded is refused only where it is
    /// read, so a resend of entries already applied is still acknowledged.
    /// </summary>
    public SyncParameters Decode()
    {
        if (entries is not null || undecodable is not null) return this;
        try
        {
            // A log holding more entries than its change numbers say is refused without decoding the rest of it.
            entries = LogDecoder.Decode(Command, (int)Math.Clamp((long)ChangeEnd - ChangeBegin + 1, 0, MaxEntries));
        }
        catch (ApiException ex)
        {
            undecodable = ex;
        }
        return this;
    }

    public List<ChangeEntry> Entries => (disposed ? throw new ObjectDisposedException(nameof(SyncParameters)) : Decode().entries) ?? throw undecodable!;

    private bool disposed;

    /// <summary>The request is answered: its decoded log is given back for the next one.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (entries is { } e) LogDecoder.Return(e);
        entries = null;
        Give(Money);
        Give(Chips);
        if (Queues.Count <= SyncWire.Queues.Count)
        {
            Queues.Clear();
            Queued.Give(Queues);
        }
    }

    // Every sync reads two amount maps and the queues: they are used again once it is answered.
    private static readonly Recycled<Dictionary<int, decimal>> AmountMaps = new(1024);
    private static readonly Recycled<Dictionary<string, string>> Queued = new(512);

    private static void Give(Dictionary<int, decimal> amounts)
    {
        // A forged body's thousands of sections are not kept.
        if (amounts.Count > 256) return;
        amounts.Clear();
        AmountMaps.Give(amounts);
    }

    /// <summary>About half an hour of the fastest play unsynced.</summary>
    public const int MaxEntries = 100_000;
    public const int MaxCommandChars = 256 * 1024;

    public static SyncParameters Parse(IReadOnlyDictionary<string, string> p)
    {
        string Need(string name) => p.TryGetValue(name, out var v) ? v : throw new ApiException(ApiCodes.MissingParameter, "缺少参数: " + name);
        int Int(string name) => int.TryParse(Need(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ApiException(ApiCodes.SyncMalformed, "参数格式错误: " + name);

        // Counted before anything is decoded: the work of a sync is bounded by what honest play can record.
        var begin = Int(SyncWire.ChangeBegin);
        var end = Int(SyncWire.ChangeEnd);
        var command = Need(SyncWire.Command);
        if ((long)end - begin + 1 > MaxEntries || command.Length > MaxCommandChars)
            throw new ApiException(ApiCodes.TooLarge, "变更过多");
        var queues = Queued.Take() ?? new Dictionary<string, string>(SyncWire.Queues.Count);
        foreach (var q in SyncWire.Queues) queues[q] = Need(q);
        var fruits = Fruit(Need(SyncWire.UsersFruit));
        if (!long.TryParse(Need(SyncWire.BallLifestamp), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stamp))
            throw new ApiException(ApiCodes.SyncMalformed, "参数格式错误: " + SyncWire.BallLifestamp);
        return new SyncParameters
        {
            StageBegin = Need(SyncWire.StageBegin),
            StageEnd = Need(SyncWire.StageEnd),
            ChangeBegin = begin,
            ChangeEnd = end,
            FixSlotsBegin = Int(SyncWire.FixSlotsBegin),
            FixSlotsEnd = Int(SyncWire.FixSlotsEnd),
            Command = command,
            Money = Amounts(Need(SyncWire.MoneyChange), SyncWire.MoneyChange),
            Chips = Amounts(Need(SyncWire.ChipsChange), SyncWire.ChipsChange),
            JarStage = Need(SyncWire.JarStage),
            JarFruitStage = Need(SyncWire.JarFruitStage),
            Queues = queues,
            BallLifestamp = stamp,
            BallExtra = Int(SyncWire.BallExtra),
            Fruits = fruits,
        };
    }

    /// <summary>The fruit counts, comma-separated, one per fruit.</summary>
    private static int[] Fruit(string text)
    {
        var fruits = new int[GameCatalog.FruitCount];
        var n = 0;
        foreach (var part in text.AsSpan().Split(','))
        {
            if (n == fruits.Length || !int.TryParse(text.AsSpan()[part], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out fruits[n]))
                throw new ApiException(ApiCodes.SyncMalformed, "水果数据有误");
            n++;
        }
        if (n != fruits.Length) throw new ApiException(ApiCodes.SyncMalformed, "水果数据有误");
        return fruits;
    }

    /// <summary>
    /// A JSON object of amounts by section number, each a number or a decimal text. Read from its UTF-8 form in place:
    /// a sync carries two of them.
    /// </summary>
    private static Dictionary<int, decimal> Amounts(string json, string name)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, bytes);
            return ReadAmounts(bytes.AsSpan(0, length));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            throw new ApiException(ApiCodes.SyncMalformed, "参数格式错误: " + name);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static Dictionary<int, decimal> ReadAmounts(ReadOnlySpan<byte> json)
    {
        // Checked whole first, as a parse of the whole text would: a broken tail is refused too.
        var check = new Utf8JsonReader(json);
        var members = 0;
        while (check.Read())
            if (check.TokenType == JsonTokenType.PropertyName && check.CurrentDepth == 1) members++;
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException();
        var result = AmountMaps.Take() ?? new Dictionary<int, decimal>(members);
        Span<char> text = stackalloc char[MaxNumberBytes];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = int.Parse(text[..Chars(ref reader, text)], NumberStyles.None, CultureInfo.InvariantCulture);
            reader.Read();
            // true, false, null, an object or an array: their text is not an amount.
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Number)) throw new FormatException();
            result[key] = decimal.Parse(text[..Chars(ref reader, text)], NumberStyles.Number, CultureInfo.InvariantCulture);
        }
        return result;
    }

    private const int MaxNumberBytes = 128;

    /// <summary>The token's text unescaped into <paramref name="into"/>; a text too long for any honest number is refused.</summary>
    private static int Chars(ref Utf8JsonReader reader, scoped Span<char> into)
    {
        Span<byte> raw = stackalloc byte[MaxNumberBytes];
        int length;
        if (reader.ValueIsEscaped || reader.HasValueSequence)
        {
            length = reader.CopyString(raw);
        }
        else
        {
            if (reader.ValueSpan.Length > raw.Length) throw new FormatException();
            reader.ValueSpan.CopyTo(raw);
            length = reader.ValueSpan.Length;
        }
        return Encoding.UTF8.GetChars(raw[..length], into);
    }
}
