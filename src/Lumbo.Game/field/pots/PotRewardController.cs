using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.State;

namespace Lumbo.Game.Field;

/// <summary>The skill icon and amount shown on one bottom pot.</summary>
public sealed class PotRewardController : Component, IMessageReceiver
{
    /// <summary>The four pots' icons, index = pot index − 1.</summary>
    public static readonly PotRewardController?[] mPots = new PotRewardController?[4];

    /// <summary>1 … 4, left to right.</summary>
    public int potIndex = 1;

    /// <summary>Where the icon rests.</summary>
    public Vector2 mImageOriginalPos;

    private Image? rewardImg;
    private Text? label;

    public static void InitAllPots()
    {
        foreach (var pot in mPots)
        {
            if (pot is { IsDestroyed: false })
            {
                pot.Init();
            }
        }
    }

    public void Init()
    {
        UpdatePotSkill();
        NotificationCenter.DefaultCenter().AddObserver(this, NotificationExtansion.MSGT_UpdatePotSkill);
    }

    public void UpdatePotSkill()
    {
        var skill = PotSkillController.Instance?.GetPotSkillWithIndex(potIndex);
        if (skill != null)
        {
            UpdateSkillUI(skill);
        }
    }

    public void UpdateSkillUI(Skill skill)
    {
        var type = (int)skill.rewardType;
        if (type >= 7)
        {
            SetSprite("com_img_coin");
            return;
        }

        var amount = FormatAmount(skill.rewardAmount);
        switch (skill.rewardType)
        {
            case ITEM_ID.FRUIT:
                Show(skill.fruitID.ToString(CultureInfo.InvariantCulture), amount, new Vector2(54, 54), mImageOriginalPos);
                break;
            case ITEM_ID.BALL:
                Show("home_ball", amount, new Vector2(54, 54), mImageOriginalPos);
                break;
            case ITEM_ID.TOKEN:
                Show("com_img_token", amount, new Vector2(54, 54), mImageOriginalPos);
                break;
            case ITEM_ID.COIN_BLOCK:
                Show("home_shining_coins", null, new Vector2(75, 72), mImageOriginalPos - new Vector2(0, 16));
                break;
            case ITEM_ID.TOKEN_BLOCK:
                Show("home_img_to_token", "金币", new Vector2(96, 36), mImageOriginalPos);
                break;
            default:
                Show("com_img_coin", amount, new Vector2(54, 54), mImageOriginalPos);
                break;
        }
    }

    /// <summary>The amount as a plain number: no trailing zeros, no grouping ("0.3", "100").</summary>
    internal static string FormatAmount(decimal amount) => amount.ToString("0.############################", CultureInfo.InvariantCulture);

    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdatePotSkill, UpdatePotSkill);

    protected override void Awake()
    {
        rewardImg = Find("rewardImg")?.GetComponent<Image>();
        label = Find("Text")?.GetComponent<Text>();
        if (potIndex >= 1 && potIndex <= mPots.Length)
        {
            mPots[potIndex - 1] = this;
        }
    }

    protected override void OnDestroy()
    {
        if (potIndex >= 1 && potIndex <= mPots.Length && mPots[potIndex - 1] == this)
        {
            mPots[potIndex - 1] = null;
        }
    }

    private void Show(string sprite, string? text, Vector2 size, Vector2 position)
    {
        SetSprite(sprite);
        if (label != null)
        {
            label.GameObject.SetActive(text != null);
            if (text != null)
            {
                label.Content = text;
            }
        }

        if (rewardImg != null)
        {
            rewardImg.RectTransform.Size = size;
            rewardImg.GameObject.LocalPosition = new Vector3(position, rewardImg.GameObject.LocalPosition.Z);
        }
    }

    private void SetSprite(string name) =>
        SpriteManager.Shared().LoadImagePath(rewardImg, name, SpriteManager.GetAtlasName(name), false);
}
