/*
 * Implements the boot screen, panel host and play field without drawing: calls are kept in lists
 * and counters that can be read afterwards. The panels and the play field only record, and their
 * answers come from properties the caller sets. RecordingBootScreen also acts: opening the
 * lost-connection screen and Retry call the current PlayerManager and APIManager.
 */
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Host;

/// <summary>
/// A boot screen without a screen: it adds up the progress, counts the lost-connection openings and can run the
/// steps of the lost-connection screen and its retry that do not draw anything.
/// </summary>
public sealed class RecordingBootScreen : IBootScreen
{
    public int FillCount { get; private set; }

    /// <summary>
    /// The offsets as they were asked for, before clamping.
    /// </summary>
    public List<int> FillSteps { get; } = new();

    public int LostConnectCount { get; private set; }

    /// <summary>Runs the screen's sync, logout and request clearing when it opens.</summary>
    public bool RunLostConnectSteps { get; set; } = true;

    public void SetFillCount(int offset)
    {
        FillSteps.Add(offset);
        // Clamped at each step, not at the end: from 90 an offset of 20 gives 100, and a following
        // -10 gives 90, while FillSteps holds 20 and -10.
        FillCount = Math.Clamp(FillCount + offset, 0, 100);
    }

    public void OpenLostConnect()
    {
        // Counted before the switch is checked, so openings are counted with the steps turned off
        // too.
        LostConnectCount++;
        if (!RunLostConnectSteps)
        {
            return;
        }

        // The sync is asked for first, before the logout and the clearing of requests; keep this
        // order.
        PlayerManager.Shared().SyncStateToServer(null);
        var api = APIManager.Shared();
        api.Logout();
        api.ClearAllRequest();
        GameSeams.PlayField?.ClearAllReward();
    }

    /// <summary>The retry button: the progress starts again from 10 and the login sequence restarts.</summary>
    public void Retry()
    {
        // Set directly, so FillSteps gets no entry and its sum no longer matches FillCount after a
        // retry.
        FillCount = 10;
        APIManager.Shared().UpgradeCheck();
    }
}

/// <summary>Panels that record what was asked of them.</summary>
public sealed class RecordingPanelHost : IPanelHost
{
    /// <summary>
    /// Holds ShowUI names and "(close all)" in one list, so their order can be checked; the data
    /// passed to ShowUI is not kept.
    /// </summary>
    public List<string> Opened { get; } = new();

    public List<string> Tips { get; } = new();

    public List<string> DebugTips { get; } = new();

    /// <summary>
    /// OnConfirm is stored and not run; invoke it to act as the player pressing the button.
    /// </summary>
    public List<(string Title, string Content, string Button, Action? OnConfirm)> Boxes { get; } = new();

    public List<string> Urls { get; } = new();

    public int LoadShown { get; private set; }

    public int LoadHidden { get; private set; }

    /// <summary>
    /// Filled by the caller; GetPanel gives null for a name that is not here, and upper and lower
    /// case count as different.
    /// </summary>
    public Dictionary<string, object> Panels { get; } = new(StringComparer.Ordinal);

    public bool HasOpenPanel { get; set; }

    public void ShowUI(string name, object? data = null) => Opened.Add(name);

    public object? GetPanel(string name) => Panels.GetValueOrDefault(name);

    public void CloseAllUI() => Opened.Add("(close all)");

    public void ShowLoadUI() => LoadShown++;

    public void HideLoadUI() => LoadHidden++;

    public void ShowTips(string title, string content, string button, bool showClose, bool closeOnConfirm, Action? onConfirm) =>
        Boxes.Add((title, content, button, onConfirm));

    public void ShowTip(string text, float seconds) => Tips.Add(text);

    public void ShowDebugTip(string text) => DebugTips.Add(text);

    public void OpenURL(string url) => Urls.Add(url);
}

/// <summary>A play field that records the operations started on it.</summary>
public sealed class RecordingPlayField : IPlayField
{
    /// <summary>
    /// One list in call order, with arguments in the text, such as "StartSmallBomb(3)". The two
    /// slot queries leave no entry.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// This and the three switches below are set by the caller; the recorded operations do not
    /// change them.
    /// </summary>
    public bool HasSuperSlots { get; set; }

    public bool BothSlotsActive { get; set; }

    public bool ShowsSuperSlots { get; set; }

    public bool SlotsEnded { get; set; }

    public void Init() => Calls.Add("Init");

    public void InitPots() => Calls.Add("InitPots");

    public void StartAdSkillBar() => Calls.Add("StartAdSkillBar");

    public void StartSmallBomb(int hp) => Calls.Add("StartSmallBomb(" + hp + ")");

    public void StartBagCoin(int hp) => Calls.Add("StartBagCoin(" + hp + ")");

    public void StartBagToken(int hp) => Calls.Add("StartBagToken(" + hp + ")");

    public void StartThornBall(int hp) => Calls.Add("StartThornBall(" + hp + ")");

    public void StartSplitBall(int hp) => Calls.Add("StartSplitBall(" + hp + ")");

    public void StartBalloon() => Calls.Add("StartBalloon");

    public void StartBagSuper(int hp) => Calls.Add("StartBagSuper(" + hp + ")");

    public void StartGameRandom() => Calls.Add("StartGameRandom");

    public void StopPartyTime() => Calls.Add("StopPartyTime");

    public void ClearAllReward() => Calls.Add("ClearAllReward");

    public bool GetIsShowSuperSlots() => ShowsSuperSlots;

    public bool IsEndedSlots() => SlotsEnded;

    /// <summary>
    /// Booleans are written as "True" and "False", for example "ChangeSlots(2,True,False)".
    /// </summary>
    public void ChangeSlots(int type, bool isAni, bool isAddTime) => Calls.Add($"ChangeSlots({type},{isAni},{isAddTime})");
}
