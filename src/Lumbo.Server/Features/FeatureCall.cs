using System.Globalization;
using Lumbo.Server.Api;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Features;

/// <summary>One feature request: the player's record loaded once, payments through the ledger, saved at the end.</summary>
public sealed class FeatureCall
{
    private GameRecord? record;
    private bool recordChanged;

    public FeatureCall(ApiCall call)
    {
        Call = call;
        Store = new FeatureStore(call.Store);
        PlayerId = call.Player;
    }

    /// <summary>For an answer built by the login or the sync, which hold the player and the record already.</summary>
    public FeatureCall(ApiCall call, long playerId, GameRecord record)
    {
        Call = call;
        Store = new FeatureStore(call.Store);
        PlayerId = playerId;
        this.record = record;
    }

    public ApiCall Call { get; }
    public FeatureStore Store { get; }
    public long PlayerId { get; }
    public long Now => Call.Now;
    public long Day => Call.Day;

    public GameRecord Record => record ??= Call.Store.LoadRecord(PlayerId)
        ?? throw new ApiException(ApiCodes.Failed, "没有游戏记录");

    public PlayerRow Player => Call.Store.Load(PlayerId)!;

    /// <summary>Marks the record for saving; draws and counters live in it.</summary>
    public GameRecord Change()
    {
        recordChanged = true;
        return Record;
    }

    public void Save()
    {
        if (recordChanged) Call.Store.SaveRecord(PlayerId, Record, Now);
    }

    /// <summary>Draws from the player's own generator, so results replay from the server's seed.</summary>
    public T Draw<T>(Func<ServerRandom, (T Value, ServerRandom After)> draw)
    {
        var rec = Change();
        var (value, after) = draw(new ServerRandom(rec.RngState));
        rec.RngState = after.State;
        return value;
    }

    public Prize DrawPrize(IReadOnlyList<Prize> prizes) => Draw(r => (FeatureCatalog.Draw(ref r, prizes), r));

    /// <summary>Pays a reward: money and chips through the ledger with their cause, balls as an allowance the next sync spends.</summary>
    public void Pay(ItemKind type, decimal amount, string cause)
    {
        if (amount <= 0) return;
        switch (type)
        {
            case ItemKind.Coin:
                Call.Store.Credit(PlayerId, "money", amount, cause, null, Now);
                break;
            case ItemKind.Token:
                Call.Store.Credit(PlayerId, "chips", amount, cause, null, Now);
                Store.AddCounter(PlayerId, Counters.ClaimChips, (long)decimal.Truncate(amount));
                break;
            case ItemKind.Ball:
                Change().BallCredit += (int)amount;
                break;
            default:
                throw new InvalidOperationException("a feature cannot pay reward kind " + type);
        }
    }

    /// <summary>
    /// Cash earned and sent on to the player's WeChat wallet at once: booked as earned and as paid out, so the
    /// ledger shows the payment and the game balance stays as it was.
    /// </summary>
    public void PayToWeChat(decimal amount, string cause)
    {
        if (amount <= 0) return;
        Call.Store.Credit(PlayerId, "money", amount, cause, null, Now);
        Call.Store.Credit(PlayerId, "money", -amount, cause + " paid to wechat", null, Now);
    }

    public int Int(string name)
    {
        var text = Call.Need(name);
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ApiException(ApiCodes.BadParameter, "参数格式错误: " + name);
    }

    public int IntOr(string name, int fallback) =>
        Call.Params.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
