/*
 * Tests the client's bridge to its host app, along with the ads, reports and milestones that
 * depend on it. A ClientWorld stands in for the host: it records calls by name, and answers come
 * back through HostCallbacks or scripted properties. Reports go to a local ClientStubServer and
 * arrive later than the call, so tests wait for them before reading the form. The managers are
 * shared singletons, so a test creates its world before touching them. A second class covers the
 * tips shown for script errors.
 */
using System.Security.Cryptography;
using System.Text;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.Host;

/// <summary>
/// Both classes join one collection, which keeps xUnit from running them in parallel over the same
/// shared managers.
/// </summary>
[Collection(ClientWorldCollection.Name)]
public sealed class BridgeTests
{
    /// <summary>
    /// Splits each pair at its first "=" alone, so a value may contain more of them. "+" becomes a
    /// space before unescaping; the other way round, a real plus sent as %2B would turn into a
    /// space too.
    /// </summary>
    private static Dictionary<string, string> Form(StubRequest r) =>
        r.Body.Split('&').Select(p => p.Split('=', 2))
            .ToDictionary(kv => Uri.UnescapeDataString(kv[0].Replace('+', ' ')), kv => Uri.UnescapeDataString(kv[1].Replace('+', ' ')));

    /// <summary>
    /// Just "1" counts as watched to the end; "0" and an empty answer both count as broken off.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void A_closed_video_is_posted_first_then_paid_for_or_explained(string msg, bool finished)
    {
        using var reports = new ClientStubServer(_ => StubReply.Json("{}"));
        // The last four characters of the server's base URL are cut off so that reports arrive
        // under /api/ once, as the path check below expects.
        using var world = new ClientWorld("http://127.0.0.1:9/api/", reportUrl: reports.BaseUrl[..^4]);
        var probe = MessageProbe.Listen();
        // Set before the ad is shown, because the scripted host takes its closing answer from
        // here.
        world.Host.RewardCloseAnswer = msg;
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSpin);
        Assert.Equal(new object?[] { AdPos.RewardSpin }, world.Host.CallsOf("ShowRewardAd").Single());
        ClientWorld.Until(() => probe.Count(NotificationExtansion.MSGT_OnRewardVideoClosed) == 1);

        Assert.Equal(finished, probe.Seen.Single(s => s.Name == NotificationExtansion.MSGT_OnRewardVideoClosed).Data);
        // A finished video gives no tip; a broken-off one gives exactly this one.
        Assert.Equal(finished ? Array.Empty<string>() : new[] { "广告没有播放完成，无法获得奖励" }, world.Panels.Tips);
        Assert.Empty(world.Faults);
        if (finished)
        {
            ClientWorld.Until(() => reports.Received.Count == 1);
            var form = Form(reports.Received[0]);
            Assert.Equal("/api/ad_worth", reports.Received[0].Path);
            Assert.Equal("IG_reward_id", form["network_id"]);
            Assert.Equal(AdPos.RewardSpin, form["type"]);
        }
    }

    [Fact]
    public void An_unreadable_partner_login_clears_the_result_and_offers_to_log_in_again()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var bridge = NativeUtilManager.Shared();
        HostCallbacks.Deliver("OnIGLoginSuccess", """{"ticket":"t","appId":"a","platform":"p"}""");
        // A good login is stored first, so the null below shows that the bad answer cleared it.
        Assert.Equal("t", bridge.IGLOGIN!.ticket);

        HostCallbacks.Deliver("OnIGLoginSuccess", "not json");
        Assert.Null(bridge.IGLOGIN);
        var box = Assert.Single(world.Panels.Boxes);
        Assert.Equal(("网络异常", "请检查您的网络，重新链接", "确认"), (box.Title, box.Content, box.Button));
        // Counted before confirming, so logins asked for earlier don't matter and the button must
        // add exactly one.
        var before = world.Host.CallsOf("LoginIG").Count();
        box.OnConfirm!();
        Assert.Equal(before + 1, world.Host.CallsOf("LoginIG").Count());
    }

    [Fact]
    public void Identifiers_default_until_known_and_withdraw_answers_reach_only_a_stored_callback()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var bridge = NativeUtilManager.Shared();
        Assert.Equal(NativeUtilManager.ZeroId, bridge.GetIDFA());
        Assert.StartsWith("lmb_", bridge.GetUDID());
        Assert.Equal("scripted-oaid", bridge.GetOAID());

        HostCallbacks.Deliver("OnAuthWithdrawSuccess", "ok"); // nothing stored: nothing happens
        var answers = new List<(bool, string)>();
        bridge.AuthWithdraw(100, (ok, m) => answers.Add((ok, m)));
        Assert.Equal(100, (int)world.Host.CallsOf("AuthWithdraw").Single()[0]!);
        HostCallbacks.Deliver("OnAuthWithdrawFailure", "105");
        // One answer and no more: the success delivered before AuthWithdraw was dropped, not kept
        // for the later callback.
        Assert.Equal(new[] { (false, "105") }, answers);
        Assert.Empty(world.Faults);
    }

    /// <summary>
    /// The draw is compared with 50 exclusively: 49 shows the ad and 50 does not.
    /// </summary>
    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    [InlineData(0, true)]
    [InlineData(100, false)]
    public void An_interstitial_is_asked_for_on_draws_below_50(int draw, bool shown)
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var ads = AdsManager.Shared();
        // Replaces the random draw with a fixed one, so each case has a certain outcome.
        ads.DrawChance = () => draw;
        ads.ShowIntersWithADPos(AdPos.IntersSpin);
        // The position is remembered even when the draw decides against showing an ad.
        Assert.Equal(AdPos.IntersSpin, ads.IntersAdPos);
        Assert.Equal(shown, world.Host.CallsOf("ShowIntersAd").Any());
    }

    [Fact]
    public void Reports_are_signed_over_sorted_encoded_fields_and_carry_the_raw_values()
    {
        using var reports = new ClientStubServer(_ => StubReply.Json("{}"));
        using var world = new ClientWorld("http://127.0.0.1:9/api/", reportUrl: reports.BaseUrl[..^4]);
        using var log = Log.Capture();
        var network = NetworkManager.Shared();
        // The network name mixes a space, "&" and marks that encoders treat differently, and the
        // source is not ASCII, so a wrong escape changes the signature.
        network.SendWorth("net A&B!*()~'", "源", null, 1.5m, "1005");
        ClientWorld.Until(() => reports.Received.Count == 1);

        var form = Form(reports.Received[0]);
        Assert.Equal("net A&B!*()~'", form["network_id"]);
        Assert.Equal(ClientWorld.AppKey, form["app_key"]);
        // Ordinal order keeps the signed text the same under any culture. app_key and signature
        // stay out of the sort: the key is appended last, and the signature cannot cover itself.
        var fields = form.Where(p => p.Key is not ("app_key" or "signature")).OrderBy(p => p.Key, StringComparer.Ordinal);
        // The secret follows the key directly, with no separator or field name.
        var signed = string.Join("&", fields.Select(p => p.Key + "=" + Encode(p.Value))) + "&app_key=" + ClientWorld.AppKey + ClientWorld.Secret;
        Assert.StartsWith("ad_source=%E6%BA%90&af_id=", signed);
        Assert.Contains("network_id=net+A%26B!*()%7E%27", signed);
        // The whole text is lowered before hashing, percent escapes, key and secret included, so
        // %E6 is hashed as %e6. The digest itself is compared in upper-case hex.
        var expected = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(signed.ToLowerInvariant())));
        Assert.Equal(expected, form["signature"]);
        // Neither the key nor the secret may show up in any log line written while sending.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(ClientWorld.AppKey) || l.Message.Contains(ClientWorld.Secret));
    }

    [Fact]
    public void The_device_report_waits_for_a_login()
    {
        using var reports = new ClientStubServer(_ => StubReply.Json("{}"));
        using var world = new ClientWorld("http://127.0.0.1:9/api/", reportUrl: reports.BaseUrl[..^4]);
        NetworkManager.Shared().SendDeviceInfo();
        // Without a user id the call must leave no mark, or the later report would be taken as
        // already sent.
        Assert.False(DataManager.HasKey(SettingsKeys.SendOAID));

        PlayerManager.Shared().mPlayerData.mUserID = "7";
        NetworkManager.Shared().SendDeviceInfo();
        Assert.Equal("scripted-oaid", DataManager.GetString(SettingsKeys.SendOAID, null));
        ClientWorld.Until(() => reports.Received.Count == 1);
        Assert.Equal("/api/device", reports.Received[0].Path);
    }

    /// <summary>
    /// The number given is the count before the turn: 4 becomes 5 and fires Slots_turn_5, while 5
    /// becomes 6 and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(4, "Slots_turn_5")]
    [InlineData(5, null)]
    [InlineData(19, "Slots_turn_20")]
    [InlineData(20, null)]
    public void Milestones_fire_once_at_5_10_15_and_20(int before, string? expected)
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        PlayerManager.Shared().mPlayerData.mSlotsTotalTimes = before;
        FunnelTool.FinishSlots();
        Assert.Equal(before + 1, PlayerManager.Shared().mPlayerData.mSlotsTotalTimes);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected },
            world.Host.CallsOf("SendUMAppEvent").Select(a => (string)a[0]!));
    }

    /// <summary>
    /// Five videos an hour after registering send an event. Six do not, nor do five at exactly
    /// 86400 seconds, since the first day excludes its end.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(3600, 5, true)]
    [InlineData(3600, 6, false)]
    [InlineData(86400, 5, false)]
    public void First_day_video_milestones(long sinceRegister, int videos, bool sent)
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var data = PlayerManager.Shared().mPlayerData;
        // A case of 0 means no registration time is known, not a player who registered this very
        // second.
        data.mRegisterTime = sinceRegister == 0 ? 0 : 1_700_000_000;
        data.mAdsTotalTimes = videos;
        // The clock is fixed at the registration time plus the wanted age, so the result does not
        // depend on the real time.
        Lumbo.Game.Net.APIManager.Shared().DeviceClock = () => 1_700_000_000 + sinceRegister;
        FunnelTool.FinishRewardVideo();
        Assert.Equal(sent, world.Host.CallsOf("SendUMAppEvent").Any());
    }

    /// <summary>
    /// The backend's form encoding, made here apart from the client's: the URI escaping of every byte but letters,
    /// digits and "-_.~", then "!*()" kept, "~" escaped and a space as "+".
    /// </summary>
    private static string Encode(string value) => Uri.EscapeDataString(value)
        .Replace("%21", "!", StringComparison.Ordinal).Replace("%2A", "*", StringComparison.Ordinal)
        .Replace("%28", "(", StringComparison.Ordinal).Replace("%29", ")", StringComparison.Ordinal)
        .Replace("~", "%7E", StringComparison.Ordinal).Replace("%20", "+", StringComparison.Ordinal);
}

/// <summary>The debug-tip hook of builds with debug tips: error entries and caught exceptions both reach it.</summary>
[Collection(ClientWorldCollection.Name)]
public sealed class ScriptErrorTipTests
{
    [Fact]
    public void Error_entries_and_exceptions_show_a_tip_and_other_levels_do_not()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        // The flag lives in the shared context, so the finally block puts it back even if an
        // assertion fails; otherwise later tests would get tips.
        GameContext.Current.ShowDebugTips = true;
        try
        {
            // Called for its effect, not its result: the manager has to exist before the first
            // entry is logged.
            NativeUtilManager.Shared();
            Log.Warning(">>>>>a warning");
            Log.Error(">>>>>an error entry");
            new GameObject("thrower").AddComponent<Thrower>();
            // Steps of zero time still run updates, which gives the new component its chance to
            // throw.
            GameLoop.Step(0);
            GameLoop.Step(0);

            // One tip from the error entry and one from the exception; the warning adds none.
            Assert.Equal(2, world.Panels.DebugTips.Count);
            Assert.StartsWith("游戏脚本报错了，请截图提交禅道bug: >>>>>an error entry\n", world.Panels.DebugTips[0], StringComparison.Ordinal);
            Assert.StartsWith("游戏脚本报错了，请截图提交禅道bug: thrown on purpose\n", world.Panels.DebugTips[1], StringComparison.Ordinal);
            // The exception's tip also carries the name of the type that threw, which helps to
            // find the place.
            Assert.Contains(nameof(Thrower), world.Panels.DebugTips[1], StringComparison.Ordinal);
        }
        finally
        {
            GameContext.Current.ShowDebugTips = false;
        }
    }

    /// <summary>
    /// Throws from Update once, standing in for a faulty script.
    /// </summary>
    private sealed class Thrower : Component
    {
        private bool thrown;

        protected override void Update()
        {
            if (!thrown)
            {
                // Set before the throw, since nothing after it runs; otherwise each further update
                // would throw again and add another tip.
                thrown = true;
                throw new InvalidOperationException("thrown on purpose");
            }
        }
    }
}
