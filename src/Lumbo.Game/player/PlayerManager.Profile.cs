/*
 * Answers questions about the player from two sources: the mPlayerData record and the last login
 * answer in mLoginData. Before a login mLoginData is null, so the readers fall back to null, false
 * or a default value. Attribution arrives in two halves through SetOrganic, which settles the
 * result once both are known. Mission and seven-day updates change the held login answer in place,
 * so later reads see them until the next login replaces it. Server messages are handled one by one
 * and acknowledged through APIManager.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Game.Player;

// Fruits, profile, attribution, settings, missions and the server's messages.
public sealed partial class PlayerManager
{
    /// <summary>
    /// Adds to an owned count without any bounds, so a negative number lowers it: 3 owned and -1
    /// gives 2. A fruit not yet owned is entered only if FRUITS_CONFIG knows its id; an unknown id
    /// is dropped silently.
    /// </summary>
    public void AddFruit(int fruitId, int number)
    {
        var fruits = mPlayerData.mFruits;
        if (fruits.TryGetValue(fruitId, out var owned))
        {
            fruits[fruitId] = owned + number;
        }
        else if (GameConfig.FRUITS_CONFIG.ContainsKey(fruitId))
        {
            fruits[fruitId] = number;
        }
    }

    public Dictionary<int, int> GetPlayerFruits() => mPlayerData.mFruits;

    public int GetPlayerFruitWithID(int fruitId) => mPlayerData.mFruits.GetValueOrDefault(fruitId);

    /// <summary>The owned counts of every fruit of levels 1, 2 and 3, joined by ",".</summary>
    public string GetPlayerFruitStringData()
    {
        // A fruit not owned still adds a "0", so each position in the text stands for the same
        // fruit whatever the player has. Changing the table order would shift those positions.
        var counts = new List<string>(StateMachine.FruitCount);
        foreach (var table in new[] { FruitIds.fruit_level_1, FruitIds.fruit_level_2, FruitIds.fruit_level_3 })
        {
            foreach (var id in table)
            {
                counts.Add(GetPlayerFruitWithID(id).ToString(CultureInfo.InvariantCulture));
            }
        }

        return string.Join(",", counts);
    }

    public FruitRedeem? GetTodayFruit() => mLoginData?.today_fruit_to_chips;

    public FruitRedeem? GetTomorrowFruit() => mLoginData?.tomorrow_fruit_to_chips;

    /// <summary>
    /// Springs are numbered from 1 to 3. Any other index is ignored here and reads as 0 in
    /// GetSpringHp, so a 0 from there does not prove that a spring was stored with no hp.
    /// </summary>
    public void SaveSpringHp(int index, int hp)
    {
        switch (index)
        {
            case 1:
                mPlayerData.mSpring1 = hp;
                break;
            case 2:
                mPlayerData.mSpring2 = hp;
                break;
            case 3:
                mPlayerData.mSpring3 = hp;
                break;
        }
    }

    public int GetSpringHp(int index) => index switch
    {
        1 => mPlayerData.mSpring1,
        2 => mPlayerData.mSpring2,
        3 => mPlayerData.mSpring3,
        _ => 0,
    };

    public string GetUserID() => mPlayerData.mUserID ?? string.Empty;

    public string GetUserName()
    {
        var name = mLoginData?.wechat_info?.nickname;
        return string.IsNullOrEmpty(name) ? "游客" : name;
    }

    public string? GetCountry() => mPlayerData.mCountry;

    public string? GetCountryCode() => mPlayerData.mPhoneCountryCode;

    public int GetPalyerLoginDay() => mPlayerData.mLoginDay;

    public bool IsBindWeChat() =>
        mLoginData?.wechat_info is { } info && (!string.IsNullOrEmpty(info.headimgurl) || !string.IsNullOrEmpty(info.nickname));

    /// <summary>Uses left of a new player's cash-out option; -1 when the option is not offered.</summary>
    public int GetUserCashTimes(string id)
    {
        // The id is compared as text, so "7" matches 7 but "07" does not. The first match wins,
        // and a result of 0 means an offered option with no uses left, unlike -1.
        foreach (var cash in mLoginData?.new_user_cash ?? new List<NewUserCash>())
        {
            if (cash != null && cash.id.ToString(CultureInfo.InvariantCulture) == id)
            {
                return cash.times;
            }
        }

        return -1;
    }

    /// <summary>One attribution answer (1 the attribution service, otherwise the server); both decide the result.</summary>
    public void SetOrganic(int type, string organic, string? source = null)
    {
        var data = mPlayerData;
        // Until both answers are in, the record reads NONE, which IsOrganicLimitRate treats like
        // organic.
        if (string.IsNullOrEmpty(data.mOrganic))
        {
            data.mOrganic = NONE;
        }

        if (type == 1)
        {
            AppsFlyerOrganic = organic;
        }
        else
        {
            ServerOrganic = organic;
        }

        if (source != null)
        {
            data.media_source = source;
        }

        // Null means not answered yet, while NONE counts as an answer: a login whose is_organic is
        // -1 passes NONE and so completes the pair.
        if (AppsFlyerOrganic == null || ServerOrganic == null)
        {
            return;
        }

        Debuger.Log(">>>>>归因返回: AppsFlyer:" + AppsFlyerOrganic + " 服务器:" + ServerOrganic + " 渠道:" + data.media_source);
        // One Non-organic answer is enough, whichever side gave it; all other pairs give Organic,
        // even NONE with NONE. Both answers are kept, so each later call, such as the one from
        // another login, decides again and posts again.
        data.mOrganic = AppsFlyerOrganic == NONORGANIC || ServerOrganic == NONORGANIC ? NONORGANIC : ORGANIC;
        Debuger.Log(">>>>>归因完成: " + data.mOrganic);
        APIManager.Shared().PostAFOrganic();
    }

    public bool IsOrganicLimit() => false;

    /// <summary>
    /// An undecided player counts as organic here; the limit lifts once SetOrganic has stored
    /// Non-organic.
    /// </summary>
    public bool IsOrganicLimitRate() => mPlayerData.mOrganic is ORGANIC or NONE or "" or null;

    public string GetMediaSource() => mPlayerData.media_source ?? ORGANIC;

    /// <summary>The player's sound switch: stored, and heard at once.</summary>
    public void SetPlayerMute(bool mute)
    {
        mPlayerData.isMute = mute;
        DataManager.SetBool("isMute", mute);
        SoundManager.Shared().SetAudioMute(mute);
    }

    public bool GetPlayerMute() => mPlayerData.isMute;

    public void SetPlayerRate(int rate) => mPlayerData.mRate = rate;

    public int GetPlayerRate() => mPlayerData.mRate;

    public void SetRateTimestamp(long timestamp) => mPlayerData.mRateTimestamp = timestamp;

    public long GetRateTimestamp() => mPlayerData.mRateTimestamp;

    public bool CanRate() => false;

    public void SetSevenData(SevenDaysTaskInfo? info)
    {
        if (mLoginData?.game_info != null)
        {
            mLoginData.game_info.seven_days_task_info = info;
        }

        // Posted even when there is no login answer to store the info in, so a listener cannot
        // take the notification as proof that new data is held.
        this.PostNotification(NotificationExtansion.MSGT_UpdateSevenData);
    }

    public void SetMissionCliamed(int id)
    {
        var missions = mLoginData?.game_info?.daily_task_info;
        var mission = missions?.Find(m => m != null && m.task_id == id);
        if (mission != null)
        {
            // Status 2 takes the mission out of GetCanCliamedMission, which looks for status 1.
            // Only the held login answer changes and nothing is posted, so a caller must refresh
            // its own display.
            mission.task_status = 2;
        }
    }

    public bool GetCanCliamedMission() =>
        mLoginData?.game_info?.daily_task_info?.Exists(m => m != null && m.task_status == 1) ?? false;

    /// <summary>
    /// Needs both the server's sign-in info and a configured item for day 1.
    /// </summary>
    public bool IsSiginDataSucc() =>
        mLoginData?.sign_info != null && ConfigManager.Shared().GetSinginItemWithDay(1) != null;

    /// <summary>
    /// Missing sign-in data counts as signed, which keeps the clock's reminder from opening with
    /// nothing to show. That first test also guarantees that mLoginData and sign_info are not null
    /// in the second.
    /// </summary>
    public bool IsSigned() => !IsSiginDataSucc() || mLoginData!.sign_info!.can_sign != 1;

    /// <summary>The server's messages: paid cash-outs and failed ones are marked read; failures show their text.</summary>
    public void RequestMessageSuccess(JsonNode? jsonData)
    {
        if (jsonData is not JsonArray { Count: > 0 } list)
        {
            return;
        }

        Debuger.Log(">>>>>服务器奖励下发：" + list.ToJsonString(JsonReading.Options));
        foreach (var message in list.ToArray())
        {
            if (!JsonTool.ContainsKey(message, "type"))
            {
                continue;
            }

            var type = JsonTool.GetString(message, "type", string.Empty);
            // A message without a non-empty items array is skipped before its type is looked at,
            // so it is not marked read either.
            var hasItems = message!["items"] is JsonArray { Count: > 0 };
            if (!hasItems)
            {
                continue;
            }

            var id = JsonTool.GetString(message, "id", string.Empty);
            if (type == "web_cash")
            {
                APIManager.Shared().MarkMessage(id);
            }
            else if (type is "wechat_cash_fail" or "ig_cash_fail")
            {
                // The text is read before the request goes out and the panel opens only once
                // marking has succeeded; if marking fails, this handler shows nothing. Types other
                // than the ones tested here are left unmarked.
                var text = JsonTool.GetString(message, "text", string.Empty);
                APIManager.Shared().MarkMessage(id).AddSuccessedHandler(_ =>
                    GameSeams.Panels?.ShowUI("panel_redeem_fail_tip", text));
            }
        }
    }
}
