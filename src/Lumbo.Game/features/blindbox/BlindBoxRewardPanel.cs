using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.BlindBoxes;

/// <summary>
/// "BlindBoxRewardPanel": the blind box's winners, the newest in the header entry with its avatar, the others
/// as rows below it. The list is asked for at every opening; the last one received stays until a new one comes.
/// </summary>
public sealed class BlindBoxRewardPanel : UIPanelBase
{
    public const string HistoryFailed = "获取历史记录失败，请稍后重试";
    public const string RowText = "鸿福天降,瓜分1%金币池，共计{0:###,###}金币";

    /// <summary>Builds one row under the given parent (the row template of the scene content).</summary>
    public Func<GameObject, BlindBoxRewardItem>? item_template;

    public GameObject? obj_top;
    public Image? img_icon;
    public Text? txt_name;
    public Text? txt_time;
    public Text? txt_reward;
    public GameObject? content;

    /// <summary>The last list received; null until the first answer.</summary>
    public List<BlindBoxRecent>? dataSource;

    private Button? btn_close;
    private bool wired;

    protected override void Awake()
    {
        obj_top = Find("img_bg/img_top");
        img_icon = Find("img_bg/img_top/img_icon/img_mask/img_icon")?.GetComponent<Image>();
        txt_name = obj_top?.Find("txt_name")?.GetComponent<Text>();
        txt_time = obj_top?.Find("txt_time")?.GetComponent<Text>();
        txt_reward = obj_top?.Find("txt_reward")?.GetComponent<Text>();
        content = Find("img_bg/ScrollView/Viewport/Content");
        btn_close = Find("img_bg/btn_close")?.GetComponent<Button>();
    }

    protected override void Start()
    {
        base.Start();
        if (!wired)
        {
            wired = true;
            btn_close?.OnClick.AddListener(HideSelf);
        }
    }

    public override void OnOpenUI(object[] objs)
    {
        if (dataSource == null)
        {
            obj_top?.SetActive(false);
        }

        var request = APIManager.Shared().BlindboxHistory();
        request.AddSuccessedHandler(data =>
        {
            var history = APIManager.Read<BlindBoxHistory>(data);
            if (history?.custom_mystery_history is { } list)
            {
                dataSource = list;
                Rebuild();
            }
        });
        request.AddFailedHandler((_, _, msg) => GameTool.ShowTip(string.IsNullOrEmpty(msg) ? HistoryFailed : msg, BlindBoxPanel.TipSeconds));
    }

    /// <summary>The header from the newest entry, then a row for each older one in list order.</summary>
    public void Rebuild()
    {
        if (content == null)
        {
            return;
        }

        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            content.GetChild(i).Destroy();
        }

        var list = dataSource;
        if (list == null || list.Count == 0)
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        var top = list[0];
        obj_top?.SetActive(true);
        SetText(txt_name, top.name ?? string.Empty);
        SetText(txt_time, top.created_at ?? string.Empty);
        SetText(txt_reward, top.chips.ToString("###,###", inv));
        if (!string.IsNullOrEmpty(top.headimage))
        {
            ImageLoadManager.Shared().SetUrlSprite(img_icon, top.headimage, null, SpriteCachingStratege.memoryDisk);
        }

        for (var i = 1; i < list.Count; i++)
        {
            var entry = list[i];
            if (item_template == null)
            {
                break;
            }

            var row = item_template(content);
            row.GameObject.LocalScale = Vector3.One;
            row.SetContent(entry.created_at ?? string.Empty, entry.name ?? string.Empty, string.Format(inv, RowText, entry.chips));
        }

        Arrange?.Invoke(content);
    }

    /// <summary>Lays the rows out after a rebuild (the scene content's list layout).</summary>
    public Action<GameObject>? Arrange;

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Content = value;
        }
    }
}

/// <summary>One winner's row: when, and who took how many chips, the name in pink.</summary>
public sealed class BlindBoxRewardItem : Component
{
    public const string NameColor = "#FF5E93";

    public Text? txt_time;
    public Text? txt_desc;

    protected override void Awake()
    {
        txt_time ??= Find("txt_time")?.GetComponent<Text>();
        txt_desc ??= Find("txt_desc")?.GetComponent<Text>();
    }

    public void SetContent(string time, string name, string desc)
    {
        if (txt_time != null)
        {
            txt_time.Content = time;
        }

        if (txt_desc != null)
        {
            txt_desc.Content = "<color=" + NameColor + ">" + name + "</color>" + desc;
        }
    }
}

/// <summary>"BlindBoxRulePanel": the rules, fixed text; its close button hides it.</summary>
public sealed class BlindBoxRulePanel : UIPanelBase
{
    private bool wired;

    protected override void Start()
    {
        base.Start();
        if (!wired)
        {
            wired = true;
            Find("img_bg/btn_close")?.GetComponent<Button>()?.OnClick.AddListener(HideSelf);
        }
    }
}
