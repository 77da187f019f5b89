/*
 * Draws the icon and amount of the skill a bottom pot holds. Each instance enters itself in mPots
 * when it wakes; InitAllPots then draws them and subscribes each to MSGT_UpdatePotSkill, which
 * PotSkillController posts after a cast. Every redraw reads the skill anew from
 * PotSkillController, so that one must have been initialised first, as FieldPots.InitPots does.
 */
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
            // An entry is null until a pot with that index wakes and again once it is destroyed.
            if (pot is { IsDestroyed: false })
            {
                pot.Init();
            }
        }
    }

    public void Init()
    {
        // Drawn here at once, because the subscription below only brings later changes.
        UpdatePotSkill();
        NotificationCenter.DefaultCenter().AddObserver(this, NotificationExtansion.MSGT_UpdatePotSkill);
    }

    public void UpdatePotSkill()
    {
        var skill = PotSkillController.Instance?.GetPotSkillWithIndex(potIndex);
        // With no skill to read, the pot keeps showing its previous icon and amount.
        if (skill != null)
        {
            UpdateSkillUI(skill);
        }
    }

    public void UpdateSkillUI(Skill skill)
    {
        var type = (int)skill.rewardType;
        // Reward types numbered 7 and above change only the sprite; label, size and position stay
        // as the last draw left them.
        if (type >= 7)
        {
            SetSprite("com_img_coin");
            return;
        }

        // A pot is refreshed on every hit: its amount is written into characters, not a new string.
        Span<char> amount = stackalloc char[32];
        // A decimal has at most 29 significant digits, so with sign, point and leading zero the 32
        // characters hold every amount. The buffer is then cut to what was written: 2.50 becomes
        // "2.5", three characters.
        amount = amount[..WriteAmount(skill.rewardAmount, amount)];
        switch (skill.rewardType)
        {
            case ITEM_ID.FRUIT:
                Show(FruitSprite(skill.fruitID), amount, true, new Vector2(54, 54), mImageOriginalPos);
                break;
            case ITEM_ID.BALL:
                Show("home_ball", amount, true, new Vector2(54, 54), mImageOriginalPos);
                break;
            case ITEM_ID.TOKEN:
                Show("com_img_token", amount, true, new Vector2(54, 54), mImageOriginalPos);
                break;
            case ITEM_ID.COIN_BLOCK:
                // The amount is not shown here: hasText is false, so the empty text is ignored and
                // the label hidden. The larger icon sits 16 below the resting place.
                Show("home_shining_coins", default, false, new Vector2(75, 72), mImageOriginalPos - new Vector2(0, 16));
                break;
            case ITEM_ID.TOKEN_BLOCK:
                // A fixed word takes the place of the amount, on a wide, flat icon.
                Show("home_img_to_token", "金币", true, new Vector2(96, 36), mImageOriginalPos);
                break;
            default:
                Show("com_img_coin", amount, true, new Vector2(54, 54), mImageOriginalPos);
                break;
        }
    }

    // A fruit's sprite is named by its id; the names of the known fruits are made once.
    private static string FruitSprite(int id) =>
        FruitSprites.TryGetValue(id, out var name) ? name : id.ToString(CultureInfo.InvariantCulture);

    private static readonly Dictionary<int, string> FruitSprites = KnownFruitSprites();

    private static Dictionary<int, string> KnownFruitSprites()
    {
        var names = new Dictionary<int, string>();
        foreach (var level in new[] { FruitIds.fruit_level_1, FruitIds.fruit_level_2, FruitIds.fruit_level_3 })
        {
            foreach (var id in level)
            {
                // Assigned by index rather than with Add, so an id listed in two levels would not
                // throw.
                names[id] = id.ToString(CultureInfo.InvariantCulture);
            }
        }

        return names;
    }

    // The amount as a plain number: no trailing zeros, no grouping ("0.3", "100"); how many characters.
    private static int WriteAmount(decimal amount, Span<char> into) =>
        amount.TryFormat(into, out var written, AmountFormat, CultureInfo.InvariantCulture) ? written : 0;

    private const string AmountFormat = "0.############################";

    /// <summary>
    /// Ties the message that Init subscribes to with the redraw. The skills are re-read before it
    /// is posted, so the redraw finds the new ones.
    /// </summary>
    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdatePotSkill, UpdatePotSkill);

    protected override void Awake()
    {
        rewardImg = Find("rewardImg")?.GetComponent<Image>();
        label = Find("Text")?.GetComponent<Text>();
        // A pot with an index outside 1 … 4 is not entered, so InitAllPots does not reach it.
        if (potIndex >= 1 && potIndex <= mPots.Length)
        {
            mPots[potIndex - 1] = this;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the entry only while it still holds this pot; another pot that has since woken
        // with the same index keeps its place.
        if (potIndex >= 1 && potIndex <= mPots.Length && mPots[potIndex - 1] == this)
        {
            mPots[potIndex - 1] = null;
        }
    }

    private void Show(string sprite, ReadOnlySpan<char> text, bool hasText, Vector2 size, Vector2 position)
    {
        SetSprite(sprite);
        if (label != null)
        {
            // Set on every draw, since the pot's previous skill may have hidden the label.
            label.GameObject.SetActive(hasText);
            if (hasText)
            {
                label.SetContent(text);
            }
        }

        if (rewardImg != null)
        {
            rewardImg.RectTransform.Size = size;
            // Only X and Y move; the icon keeps its own depth.
            rewardImg.GameObject.LocalPosition = new Vector3(position, rewardImg.GameObject.LocalPosition.Z);
        }
    }

    private void SetSprite(string name) =>
        SpriteManager.Shared().LoadImagePath(rewardImg, name, SpriteManager.GetAtlasName(name), false);
}
