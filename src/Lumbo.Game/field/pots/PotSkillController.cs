/*
 * Holds the bottom pots' current skills and carries out a cast from start to end. Init reads the
 * skills from the state machine. When a ball falls into a pot, UseSkillWithPotIndex casts there,
 * shows the reward through the field's canvas controller, re-reads all the skills and posts
 * MSGT_UpdatePotSkill so that the pots redraw. Pot indexes passed in run from 1 to 4 and are
 * turned into list positions by ConvertPotIndex.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Field;

/// <summary>The skills the four bottom pots hold, read from the state machine, and what casting each one shows.</summary>
public sealed class PotSkillController : Component
{
    private const float TipScale = 0.3f;
    private const int TipOrder = 18;

    public static PotSkillController? Instance
    {
        get => WorldOne<PotSkillController>.Current.Value;
        private set => WorldOne<PotSkillController>.Current.Value = value;
    }

    /// <summary>The four bottom pots' skills, index = pot index − 1.</summary>
    public List<Skill>? mPotSkills;

    /// <summary>
    /// Index = pot index − 1, from left to right; the columns are 252 apart and match those of
    /// mMontyeTipPos.
    /// </summary>
    public readonly Vector2[] mFloatWordPos = [new(-378, -700), new(-126, -700), new(126, -700), new(378, -700)];

    public readonly Vector2[] mMontyeTipPos = [new(-378, -880), new(-126, -880), new(126, -880), new(378, -880)];

    public void Init() => InitPotSkills();

    // Two sets of records filled in turn: a skill read before a refresh keeps what it said.
    private readonly List<Skill>[] skillLists = [new(4), new(4)];
    /// <summary>
    /// Handed over by ref, so FillPotSkills can put a new array in place of a side's empty one.
    /// </summary>
    private readonly Skill[][] skillRecords = [[], []];
    private int side;

    public void InitPotSkills()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        // Flips between 0 and 1, so the fill goes to the set not currently shown. A skill read
        // earlier survives one refresh; the second one fills its set again.
        side ^= 1;
        // Without a machine, or when the fill returns false, the list becomes null: lookups then
        // give null and UseSkillWithPotIndex does nothing.
        mPotSkills = machine != null && machine.FillPotSkills(skillLists[side], ref skillRecords[side]) ? skillLists[side] : null;
    }

    /// <summary>Re-reads every pot's skill (a cast moves the queue for all of them).</summary>
    public void UpdatePotSkillWithIndex(int potIndex) => InitPotSkills();

    public Skill? GetPotSkillWithIndex(int potIndex)
    {
        // The index is clamped first, so only a list that is missing or too short gives null.
        var i = ConvertPotIndex(potIndex);
        var list = mPotSkills;
        return list == null || list.Count <= i ? null : list[i];
    }

    public void UseSkillWithPotIndex(int potIndex)
    {
        // Must be read before the cast, which moves the queue: the reward shown below is the one
        // the pot held when hit.
        var skill = GetPotSkillWithIndex(potIndex);
        var machine = PlayerManager.Shared().mStateMachine;
        if (skill == null || machine == null)
        {
            return;
        }

        machine.PotSkillCast(potIndex);
        // A reward type without a case shows nothing here, yet it has been cast and the pots are
        // still refreshed.
        switch (skill.rewardType)
        {
            case ITEM_ID.COIN:
                AddCoin(skill.rewardAmount, potIndex);
                break;
            case ITEM_ID.TOKEN:
                AddToken(skill.rewardAmount, potIndex);
                break;
            case ITEM_ID.BALL:
                AddBall(potIndex);
                break;
            case ITEM_ID.FRUIT:
                // The fraction is dropped: 2.9 gives 2 fruits.
                AddFruit((int)decimal.Truncate(skill.rewardAmount), potIndex);
                break;
            case ITEM_ID.COIN_BLOCK:
                // Passed on in whole hundredths, 1.25 as 125; exact halves go to the even number,
                // so 0.125 becomes 12.
                AddCoinBrick((int)decimal.Round(skill.rewardAmount * 100m, MidpointRounding.ToEven), potIndex);
                break;
            case ITEM_ID.TOKEN_BLOCK:
                ChangeToToken(potIndex);
                break;
        }

        // Comes before the notification, whose receivers read mPotSkills; the other way round they
        // would draw the skill just used.
        UpdatePotSkillWithIndex(potIndex);
        this.PostNotification(NotificationExtansion.MSGT_UpdatePotSkill);
    }

    public void AddCoin(decimal amount, int potIndex)
    {
        var field = GameTool.GetGameCanvasController();
        // Without a field this returns before MSGT_UpdateBalance is posted, as AddToken does;
        // AddBall and AddFruit post it regardless.
        if (field == null)
        {
            return;
        }

        var i = ConvertPotIndex(potIndex);
        field.PlayGetCoinAnimation(amount);
        Tip(field, amount, 1, i);
        field.PlayFloatWordEffect("effect_bigwin", mFloatWordPos[i], null);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    public void AddToken(decimal amount, int potIndex)
    {
        var field = GameTool.GetGameCanvasController();
        if (field == null)
        {
            return;
        }

        var i = ConvertPotIndex(potIndex);
        Tip(field, amount, 2, i);
        field.PlayFloatWordEffect("effect_shining", mFloatWordPos[i], null);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    /// <summary>The balls themselves were given by the cast; this only shows them.</summary>
    public void AddBall(int potIndex)
    {
        GameTool.GetGameCanvasController()?.PlayFloatWordEffect("effect_extraballs", mFloatWordPos[ConvertPotIndex(potIndex)], null);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    public void AddFruit(int amount, int potIndex)
    {
        // Looks the skill up again for its fruit id. This works because UseSkillWithPotIndex
        // refreshes the list only after its switch; called after a refresh, it would find the
        // pot's next skill.
        var skill = GetPotSkillWithIndex(potIndex);
        if (skill != null)
        {
            PlayerManager.Shared().AddFruit(skill.fruitID, amount);
        }

        GameTool.GetGameCanvasController()?.PlayFloatWordEffect("effect_luckyfruit", mFloatWordPos[ConvertPotIndex(potIndex)], null);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    /// <summary>
    /// The amount is in hundredths, as converted by UseSkillWithPotIndex, and goes to the field
    /// unchanged.
    /// </summary>
    public void AddCoinBrick(int amount, int potIndex)
    {
        var field = GameTool.GetGameCanvasController();
        if (field == null)
        {
            return;
        }

        field.AddCoinBrickToScene(amount);
        field.PlayFloatWordEffect("effect_coinblocks", mFloatWordPos[ConvertPotIndex(potIndex)], null);
    }

    public void ChangeToToken(int potIndex)
    {
        var field = GameTool.GetGameCanvasController();
        if (field == null)
        {
            return;
        }

        field.ChangeObstacleToToken();
        field.RecoverAllTokenHP();
        field.PlayFloatWordEffect("effect_midas", mFloatWordPos[ConvertPotIndex(potIndex)], null);
    }

    /// <summary>
    /// Pot 1 gives 0 and pot 4 gives 3; anything below or above is pulled to the nearest end, which
    /// keeps the four-entry position arrays in range.
    /// </summary>
    internal static int ConvertPotIndex(int potIndex) => Math.Clamp(potIndex - 1, 0, 3);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // If another controller has woken since and become the Instance, it is left in place.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Tip(GameCanvasController field, decimal amount, int tag, int i) =>
        field.PlayMoneyTip(mMontyeTipPos[i], amount, null, tag, TipScale, TipOrder, Color.Clear, false);
}
