using Lumbo.Engine;

namespace Lumbo.Game.Host;

/// <summary>
/// The parts of the game the server client and the player manager call but do not own: the play field, the
/// panels and the boot screen, as this world's context holds them. Each is null while its part does not exist, and
/// every caller skips it then.
/// </summary>
public static class GameSeams
{
    public static IPlayField? PlayField => App.GameContext.Current.PlayField;

    public static IPanelHost? Panels => App.GameContext.Current.Panels;

    public static IBootScreen? Boot => App.GameContext.Current.Boot;
}

/// <summary>The boot screen: its progress counter and the lost-connection screen.</summary>
public interface IBootScreen
{
    /// <summary>Adds to the boot progress target (clamped to 0-100).</summary>
    void SetFillCount(int offset);

    /// <summary>Opens the lost-connection screen, whose retry restarts the login.</summary>
    void OpenLostConnect();
}

/// <summary>Panels opened by name, the message box, toasts and the loading overlay.</summary>
public interface IPanelHost
{
    /// <summary>True while any panel is open.</summary>
    bool HasOpenPanel { get; }

    /// <summary>Opens the panel of that name, handing it <paramref name="data"/>.</summary>
    void ShowUI(string name, object? data = null);

    /// <summary>The panel of that name if it was created; null otherwise.</summary>
    object? GetPanel(string name);

    void CloseAllUI();

    /// <summary>Shows the loading overlay after a short delay unless hidden first.</summary>
    void ShowLoadUI();

    void HideLoadUI();

    /// <summary>The generic message box ("panel_tips").</summary>
    void ShowTips(string title, string content, string button, bool showClose, bool closeOnConfirm, Action? onConfirm);

    /// <summary>A toast of <paramref name="seconds"/>.</summary>
    void ShowTip(string text, float seconds);

    /// <summary>A toast only debug builds show.</summary>
    void ShowDebugTip(string text);

    /// <summary>Opens an address in the system browser.</summary>
    void OpenURL(string url);
}

/// <summary>A panel that shows the partner cash-out status.</summary>
public interface IRedeemStatusPanel
{
    Net.IGRedeemStatus? status { get; set; }
}

/// <summary>The play field's operations that the player manager and the login sequence start.</summary>
public interface IPlayField
{
    /// <summary>Lays out the board from the state machine once the configuration arrived.</summary>
    void Init();

    /// <summary>Sets up the pot skills and the pots.</summary>
    void InitPots();

    /// <summary>Starts the ad skill bar.</summary>
    void StartAdSkillBar();

    void StartSmallBomb(int hp);

    void StartBagCoin(int hp);

    void StartBagToken(int hp);

    void StartThornBall(int hp);

    void StartSplitBall(int hp);

    void StartBalloon();

    void StartBagSuper(int hp);

    /// <summary>Drops one ball automatically (party time).</summary>
    void StartGameRandom();

    void StopPartyTime();

    /// <summary>Removes every reward from the board.</summary>
    void ClearAllReward();

    /// <summary>The field has super slots.</summary>
    bool HasSuperSlots { get; }

    /// <summary>Both the ordinary and the super slots objects are active.</summary>
    bool BothSlotsActive { get; }

    bool GetIsShowSuperSlots();

    bool IsEndedSlots();

    void ChangeSlots(int type, bool isAni, bool isAddTime);
}
