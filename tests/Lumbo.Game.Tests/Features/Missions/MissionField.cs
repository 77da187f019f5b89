/*
 * Prepares the real play field for tests of the mission and sign-in panels. The constructor
 * registers the sprites, installs a seven-day reward configuration and stores a login answer built
 * from the given tasks and sign-in state; only then can a panel be opened, since it shows that
 * data. The open methods return the panel's controller after one frame. Disposing it disposes the
 * field it owns.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using Lumbo.Game.Features.Missions;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Features.Missions;

/// <summary>The real field and panel manager, a login answer with the given tasks and sign-in state, and a sign-in configuration.</summary>
internal sealed class MissionField : IDisposable
{
    private readonly AdSkillField game = new("a");

    public MissionField(List<MissionData>? tasks = null, SiginInfo? sign = null)
    {
        // The pictures the rows switch between, so a test can tell which one a row shows.
        var sprites = (SpriteRegistry)SpriteRegistry.Current;
        foreach (var name in new[] { "com_btn_purple", "com_btn_gray", "mission_login", "mission_balls", "mission_spin", "mission_skill" })
        {
            // Each sprite is stored under the key of the atlas that SpriteManager names for it, so
            // that a lookup by the game's own naming finds it.
            sprites.Add(Sprite.Sized(name, 40, 40, SpriteManager.AtlasKey(SpriteManager.GetAtlasName(name))));
        }

        // Edits a deep copy, so the configuration object held by ConfigManager is not changed in
        // place before Init receives the new one.
        var config = (JsonObject)ConfigManager.Shared().mConfig!.DeepClone()!;
        var days = new JsonObject();
        for (var d = 1; d <= 7; d++)
        {
            // Days 1 to 6 give type 2 with 100 to 600, and day 7 gives type 100 with 0.3.
            days["day_" + d] = new JsonObject { ["type"] = d == 7 ? 100 : 2, ["amount"] = d == 7 ? 0.3 : 100 * d };
        }

        config["sign_reward_configs"] = days;
        ConfigManager.Shared().Init(config);
        // Without arguments the player has no tasks, stands at day 1 and may sign.
        game.Player.mLoginData = new LoginResponce
        {
            game_info = new GameInfoData { daily_task_info = tasks ?? [] },
            sign_info = sign ?? new SiginInfo { can_sign = 1, sign_days = 1 },
        };
    }

    public PlayerManager Player => game.Player;

    public Lumbo.Game.Host.ScriptedHost Host => game.Host;

    public static MissionData Task(int id, int type, int status, int real = 0, int need = 5) =>
        new() { task_id = id, task_type = type, task_status = status, real_num = real, need_num = need, reward_type = 2, reward_amount = 300 };

    public ADMissionController OpenMissions() => Open<ADMissionController>(UIPanelName.UI_PANEL_AD_MISSION);

    public ADSiginPanelController OpenSignIn() => Open<ADSiginPanelController>(UIPanelName.UI_PANEL_AD_SIGIN_TIP);

    public static void Run(double seconds) => AdSkillField.Run(seconds);

    /// <summary>
    /// Hides the panel first, so that a repeated call opens it afresh; on the first call there is
    /// nothing shown to hide.
    /// </summary>
    private T Open<T>(string name)
        where T : UIPanelBase
    {
        AdSkillField.Panels.HideUI(name);
        AdSkillField.Panels.ShowUI(name, []);
        AdSkillField.Run(AdSkillField.Frame);
        return game.Panel<T>(name);
    }

    public void Dispose() => game.Dispose();
}
