/*
 * Drives the menu and settings panels on the real play field by clicks and simulated time, and
 * checks the texts, switches and links they show. Each test builds a HudFixture first, since Open
 * and the clicks need its field and panel manager. Open shows a panel, lets 0.3 seconds pass and
 * returns its controller, whose widgets the test then reads or clicks. Tests that replace a
 * service or setting on the shared GameContext.Current reset it in a finally block, so a failed
 * assertion does not carry it into another test.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Menu;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Features.Menu;

public sealed class MenuPanelTests : SceneStaticsTest
{
    /// <summary>
    /// Stands in for the sound device and keeps a list instead of playing, so a test can count what
    /// a player would have heard.
    /// </summary>
    private sealed class Output : ISoundOutput
    {
        public readonly List<string> Heard = new();

        public bool Muted { get; set; }

        public void PlayOneShot(string clipPath)
        {
            // A muted call leaves no entry, so Heard gives the same answer whether the sound
            // manager drops the sound itself or passes it to a muted output.
            if (!Muted)
            {
                Heard.Add(clipPath);
            }
        }

        public void StopAll()
        {
        }

        public float ClipLength(string clipPath) => 0.1f;
    }

    [Fact]
    public void The_sound_switch_silences_the_game_and_slides_its_knob_on_real_time()
    {
        using var f = new HudFixture();
        var output = new Output();
        GameContext.Current.Sound = output;
        try
        {
            // A sound before the switch: the output is in use when it is muted.
            SoundManager.Shared().PlayAudio(AudioName.AUDIO_COIN_EFFECT);
            var setting = Open<SettingPanelController>(UIPanelName.UI_PANEL_SETTING);
            var knob = setting.mAudioButton!;
            // The last argument compares to one decimal place, which leaves room for rounding in
            // the slide.
            Assert.Equal(SettingPanelController.KnobOnX, knob.GameObject.LocalPosition.X, 1);
            Assert.True(setting.mSound_on!.ActiveSelf && !setting.mSound_off!.ActiveSelf);

            // The first click mutes. The position is read only after 0.2 seconds, when the slide
            // must have reached its end.
            knob.Click();
            // The settings pause the game; the knob still slides.
            HudFixture.Run(0.2);
            SoundManager.Shared().PlayAudio(AudioName.AUDIO_COIN_EFFECT);
            // Still the single entry from before the switch: the sound played while muted added
            // nothing.
            Assert.Single(output.Heard);
            // The mute has to show in two places, on the player and in the "isMute" value read
            // through DataManager.
            Assert.True(f.Field.Player.GetPlayerMute() && Lumbo.Game.Player.DataManager.GetBool("isMute", "False"));
            Assert.Equal(SettingPanelController.KnobMutedX, knob.GameObject.LocalPosition.X, 1);
            Assert.True(setting.mSound_off!.ActiveSelf && !setting.mSound_on.ActiveSelf);

            knob.Click();
            HudFixture.Run(0.2);
            SoundManager.Shared().PlayAudio(AudioName.AUDIO_COIN_EFFECT);
            // The first and the third sound make two. The muted one is neither counted nor played
            // late.
            Assert.Equal(2, output.Heard.Count);
            Assert.Equal(SettingPanelController.KnobOnX, knob.GameObject.LocalPosition.X, 1);
        }
        finally
        {
            GameContext.Current.Sound = null;
        }
    }

    [Fact]
    public void A_player_without_partner_account_info_keeps_the_name_and_picture_shown()
    {
        using var f = new HudFixture();
        // Set before the panel opens, because the first checks read the texts without calling
        // Refresh. ig_info stays unset, which is the case under test.
        f.Field.Player.mLoginData = new LoginResponce { user_id = 4711 };
        f.Field.Player.mPlayerData.mCoin = 12.5m;
        f.Field.Player.mPlayerData.mToken = 1234m;
        var menu = Open<MenuPanelController>(UIPanelName.UI_PANEL_MENU);
        var picture = menu.mIcon!.Sprite;

        Assert.Equal(MenuPanelController.GuestName, menu.mName!.Content);
        Assert.Same(picture, menu.mIcon.Sprite);
        Assert.Equal("ID：4711", menu.mId!.Content);
        // Coins show two decimals, while chips show one decimal and a thousands separator: 12.5
        // gives 12.50 and 1234 gives 1,234.0.
        Assert.Equal("12.50", menu.mCoin!.Content);
        Assert.Equal("1,234.0", menu.mToken!.Content);
        Assert.StartsWith("当前版本：", menu.mVersion!.Content, StringComparison.Ordinal);

        // A name written straight into the label plays the part of one already on screen. Refresh
        // must leave it alone, while the token text changing to 0.0 proves that the refresh did
        // run.
        menu.mName.Content = "小明";
        f.Field.Player.mPlayerData.mToken = 0m;
        menu.Refresh();
        Assert.Equal("小明", menu.mName.Content);
        // No chips reads 0.0, not a bare ".0".
        Assert.Equal("0.0", menu.mToken.Content);

        // With the info, the name is the partner's nickname, or the guest's without one.
        f.Field.Player.mLoginData.ig_info = new IGInfo { wx_nickname = "阿花" };
        menu.Refresh();
        Assert.Equal("阿花", menu.mName.Content);
        // An ig_info without a nickname differs from no ig_info at all: this one replaces the
        // shown name with the guest's, a null one keeps it.
        f.Field.Player.mLoginData.ig_info = new IGInfo();
        menu.Refresh();
        Assert.Equal(MenuPanelController.GuestName, menu.mName.Content);
    }

    [Fact]
    public void The_menus_entries_open_their_panels_and_the_sign_in_says_when_its_data_is_missing()
    {
        using var f = new HudFixture();
        f.Button("btn_menu/button").Click();
        HudFixture.Run(0.3);
        var menu = UIPanelManager.Instance.GetUIPanel<MenuPanelController>(UIPanelName.UI_PANEL_MENU)!;
        Assert.True(UIPanelManager.Instance.IsShown(UIPanelName.UI_PANEL_MENU));
        Assert.False(menu.Find("list/button_theme")!.ActiveSelf);

        menu.Find("list/button_signin")!.GetComponent<Button>()!.Click();
        // The click is answered by the toast alone, so both the message and the absence of the
        // sign-in panel are checked.
        Assert.Equal(MenuPanelController.NoSignInText, f.Toast.Message);
        Assert.False(UIPanelManager.Instance.IsShown(UIPanelName.UI_PANEL_AD_SIGIN_TIP));

        menu.Find("list/button_setting")!.GetComponent<Button>()!.Click();
        HudFixture.Run(0.1);
        Assert.True(UIPanelManager.Instance.IsShown(UIPanelName.UI_PANEL_SETTING));
        var setting = UIPanelManager.Instance.GetUIPanel<SettingPanelController>(UIPanelName.UI_PANEL_SETTING)!;
        // Settings was opened from the menu, so it is closed first and the menu second. IsShowUI
        // then covers both at once, as it must find no panel left.
        Touch(setting, "btn_close");
        Touch(menu, "btn_back");
        HudFixture.Run(0.3);
        Assert.False(UIPanelManager.Instance.IsShowUI());
    }

    [Theory]
    [InlineData("https://lumbo.example/terms", "https://lumbo.example/terms")]
    [InlineData("", null)]
    public void The_terms_page_opens_the_configured_address_in_the_browser(string configured, string? opened)
    {
        using var f = new HudFixture();
        // Both values are saved before they are replaced. Their order in the tuple must match the
        // assignment in the finally block.
        var saved = (ConstantsTool.Settings, UrlOpener.Handler);
        // Stays null unless the handler is called, so the row with an empty address passes only if
        // no page is opened.
        Uri? seen = null;
        GameContext.Current.Settings = new ClientSettings { TermsUrl = configured };
        GameContext.Current.OpenUrl = u => seen = u;
        try
        {
            var setting = Open<SettingPanelController>(UIPanelName.UI_PANEL_SETTING);
            setting.Find("Image/Button_1")!.GetComponent<Button>()!.Click();
            Assert.Equal(opened, seen?.ToString());
        }
        finally
        {
            (GameContext.Current.Settings, GameContext.Current.OpenUrl) = saved;
        }
    }

    [Fact]
    public void A_closed_menu_costs_nothing_per_hit_and_shows_the_balance_when_opened_again()
    {
        using var f = new HudFixture();
        f.Field.Player.mPlayerData.mCoin = 1m;
        var menu = Open<MenuPanelController>(UIPanelName.UI_PANEL_MENU);
        UIPanelManager.Instance.CloseAllUI();
        HudFixture.Run(0.5);
        Assert.False(menu.GameObject.ActiveInHierarchy);

        // Every hit posts the balance; the closed menu writes no text for it.
        f.Field.Player.mPlayerData.mCoin = 2.25m;
        // One post goes out before measuring, so that one-time allocations on the first pass
        // through this path are not counted.
        NotificationCenter.DefaultCenter().PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // A hundred hits of 0.01 take the balance from 2.25 to 3.25, the figure expected once
            // the menu is opened again.
            f.Field.Player.mPlayerData.mCoin += 0.01m;
            NotificationCenter.DefaultCenter().PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        }

        // Formatting even one balance text would allocate a string, so zero bytes shows that the
        // closed menu did no such work. Its label still reads 1.00 from the first opening.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1.00", menu.mCoin!.Content);

        Open<MenuPanelController>(UIPanelName.UI_PANEL_MENU);
        Assert.Equal("3.25", menu.mCoin.Content);
        f.Field.Player.mPlayerData.mCoin = 4m;
        // With the menu open, the text must follow the post at once; no time is run before the
        // check.
        NotificationCenter.DefaultCenter().PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        Assert.Equal("4.00", menu.mCoin.Content);
    }

    /// <summary>
    /// Runs 0.3 seconds after ShowUI so that the opening is over before a test reads positions or
    /// clicks. The name and T must belong together, because the controller is looked up by both.
    /// </summary>
    private static T Open<T>(string name)
        where T : UIPanelBase
    {
        UIPanelManager.Instance.ShowUI(name, []);
        HudFixture.Run(0.3);
        return UIPanelManager.Instance.GetUIPanel<T>(name)!;
    }

    private static void Touch(UIPanelBase panel, string trigger) => Lumbo.Game.Tests.Field.AdSkill.AdSkillField.Touch(panel, trigger);
}
