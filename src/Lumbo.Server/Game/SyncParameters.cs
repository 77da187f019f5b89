using System.Globalization;
using System.Text.Json;
using Lumbo.Server.Api;

namespace Lumbo.Server.Game;

/// <summary>The parameters of a sync: the log, the two boards, the client's end queues and its earnings per section.</summary>
public sealed class SyncParameters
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

    public List<ChangeEntry> Entries => Decode().entries ?? throw undecodable!;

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
        var queues = new Dictionary<string, string>();
        foreach (var q in SyncWire.Queues) queues[q] = Need(q);
        var fruitParts = Need(SyncWire.UsersFruit).Split(',');
        if (fruitParts.Length != GameCatalog.FruitCount) throw new ApiException(ApiCodes.SyncMalformed, "水果数据有误");
        var fruits = new int[GameCatalog.FruitCount];
        for (var i = 0; i < fruits.Length; i++)
            if (!int.TryParse(fruitParts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out fruits[i]))
                throw new ApiException(ApiCodes.SyncMalformed, "水果数据有误");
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

    private static Dictionary<int, decimal> Amounts(string json, string name)
    {
        var result = new Dictionary<int, decimal>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException();
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                var key = int.Parse(m.Name, NumberStyles.None, CultureInfo.InvariantCulture);
                var text = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : m.Value.GetRawText();
                result[key] = decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture);
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or OverflowException)
        {
            throw new ApiException(ApiCodes.SyncMalformed, "参数格式错误: " + name);
        }
        return result;
    }
}
