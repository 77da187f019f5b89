/*
 * Fronts the play field: it creates one object per area, starts them together and forwards calls
 * to whichever holds the state. The constructor makes the areas, Awake binds them to the scene and
 * publishes the field as GameContext's PlayField, and Init lays out the board and starts the timed
 * calls. The areas reach each other, the random source and the scheduler through this object, so
 * calls they schedule belong to this component. Apart from the two random sources, the state
 * exposed here is read from and written to the areas, with no second copy kept in step.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;
using Lumbo.Game.State;

namespace Lumbo.Game.Field;

/// <summary>
/// The play field, reached by the name "GameCanvas": a front over one area per duty (the board grid and its
/// blocks, balls, board-wide effects, party time and walls, pots, feedback, the ad skill's side). The names the
/// rest of the game calls stay here and hand over to the area that owns the state.
/// </summary>
public sealed partial class GameCanvasController : Component
{
    public const string ObjectName = "GameCanvas";

    /// <summary>
    /// Each area is handed this object while it is still being filled in. The random sources
    /// already exist, since field initialisers run before the constructor body, but an area created
    /// later is still null: during BoardGrid's construction, Feedback and Party cannot be used.
    /// Scene lookups therefore belong in Bind.
    /// </summary>
    public GameCanvasController()
    {
        Grid = new BoardGrid(this);
        Feedback = new FieldFeedback(this);
        Balls = new FieldBalls(this);
        Effects = new BoardEffects(this);
        Party = new FieldParty(this);
        Pots = new FieldPots(this);
        AdSkill = new FieldAdSkill(this);
    }

    public BoardGrid Grid { get; }

    public FieldFeedback Feedback { get; }

    public FieldBalls Balls { get; }

    /// <summary>
    /// FieldArea offers shortcuts for Grid, Feedback, Balls and Party, but none for this area, Pots
    /// or AdSkill; other areas reach those three through their canvas field.
    /// </summary>
    public BoardEffects Effects { get; }

    public FieldParty Party { get; }

    public FieldPots Pots { get; }

    public FieldAdSkill AdSkill { get; }

    /// <summary>The board's own random choices (cells, orders); seeded by tests.</summary>
    public RandomSource mRandom = new();

    /// <summary>Cosmetic randomness only (jitter, sparks), apart from the board's choices.</summary>
    public RandomSource mLocalRandom = new();

    /// <summary>
    /// Binds every area before subscribing to messages and before publishing the field, so a call
    /// arriving by either route finds the scene lookups done.
    /// </summary>
    protected override void Awake()
    {
        // The areas bind one after another, so a Bind must not depend on what a later one in this
        // sequence looks up.
        Grid.Bind();
        Feedback.Bind();
        Balls.Bind();
        Effects.Bind();
        Party.Bind();
        Pots.Bind();
        AdSkill.Bind();

        // Each name listed here has its handler in RegisterMessages; a further message needs an
        // entry in both places.
        this.AddObserver(new[]
        {
            NotificationExtansion.MSGT_UpdatePartyTimes,
            NotificationExtansion.MSGT_HideChargeUI,
            NotificationExtansion.MSGT_ShowHomeUI,
        });
        // The field enters itself as the world's seam while it lives.
        GameContext.Current.PlayField = this;
    }

    protected override void OnDestroy()
    {
        // Gives up the seam only while it still points at this instance. If another field has
        // taken it before this one is destroyed, that field stays registered.
        if (ReferenceEquals(GameSeams.PlayField, this))
        {
            GameContext.Current.PlayField = null;
        }
    }

    /// <summary>Lays out the board from the state machine; runs once the configuration arrived and after each login.</summary>
    public void Init()
    {
        GameTool.SendEvent(FunnelTool.Game_enter);
        // Init runs again after each login, so the earlier run's calls go first. Otherwise a
        // second login would leave two repeating OnUpdateBallRecover calls, and the countdown
        // would be driven twice a second. It also drops the areas' pending calls, which are
        // scheduled on this component, so it has to precede everything that schedules anew.
        CancelInvoke();
        Grid.InitRewardParents();
        Party.InitSpring();
        Grid.InitRewards();
        // Asks for physics and tween capacity up front, by FieldLoad's figures, so the two calls
        // below it in the load table and here need to be raised together when the board is allowed
        // to hold more.
        PhysicsWorld2D.Current.Reserve(FieldLoad.MostBodies, FieldLoad.MostContacts);
        Tweens.Reserve(FieldLoad.MostTweens);
        Party.InitPartyTime();
        // Deferred by a moment, so both slot set-ups run after Init has returned, when the board
        // and party time are set up and initCompleted is true. Code inside Init cannot count on
        // the slot items.
        Invoke(InitSlotsItems, 0.01f);
        Invoke(InitSuperSlotsItems, 0.01f);
        // Starts with no delay and then repeats each second; this is what drives the ball
        // countdown and the balloon top-up.
        InvokeRepeating(OnUpdateBallRecover, 0f, 1f);
        // Opens the gate in FixedUpdate, which returns early while this is false. It is set after
        // the board and party time are laid out, so on the first run the refill and the conveyor
        // do not step a half-built board.
        Grid.initCompleted = true;
        // Hides the party guide on each run, so one left open before a new login does not stay up;
        // a scene without the guide is accepted.
        Party.party_guide?.SetActive(false);
    }

    private void InitSlotsItems() => Effects.InitSlotMachineItems();

    /// <summary>
    /// Sets up the super slots' items, then picks the machine by the remaining super time: 0 or
    /// less gives type 1, while 30 gives type 2. Both flags are false, so this restores a state
    /// without asking for the animation or for added time.
    /// </summary>
    private void InitSuperSlotsItems()
    {
        Effects.InitSuperSlotMachineItems();
        Effects.ChangeSlots(PlayerManager.Shared().GetSpuerSlotsTime() <= 0 ? 1 : 2, false, false);
    }

    /// <summary>The play field of the loaded scene, or null.</summary>
    public static GameCanvasController? FindField() =>
        SceneManager.ActiveScene.FindComponent<GameCanvasController>(includeInactive: true);

    // ---- the names the rest of the game calls, each handed to the area that owns it ----

    // The board (BoardGrid).

    public int ROW => Grid.ROW;

    public int COL => Grid.COL;

    public int[,] mOriginalItemsArray => Grid.mOriginalItemsArray;

    /// <summary>
    /// Passes on the reference Grid returns without copying it, so a caller that writes to an
    /// element writes to that same array.
    /// </summary>
    public int[,] mItemsArray => Grid.mItemsArray;

    public GameObject?[,] items => Grid.items;

    public float evenRowStartX => Grid.evenRowStartX;

    public float oddRowStartX => Grid.oddRowStartX;

    public float colStartY => Grid.colStartY;

    public float intervalX => Grid.intervalX;

    public float intervalY => Grid.intervalY;

    public Dictionary<int, RewardControllerBase> CacheReward => Grid.CacheReward;

    /// <summary>
    /// Reads and writes Grid's flag, so the value Init sets through Grid is the one FixedUpdate
    /// tests here.
    /// </summary>
    public bool initCompleted
    {
        get => Grid.initCompleted;
        set => Grid.initCompleted = value;
    }

    public List<int> list1 => Grid.list1;

    public List<int> list2 => Grid.list2;

    public List<int> list3 => Grid.list3;

    public List<int> list4 => Grid.list4;

    public GameObject? itemParent => Grid.itemParent;

    public Vector2 GetVector2WithXY(int x, int y) => Grid.GetVector2WithXY(x, y);

    public int GetIndexWithXY(int x, int y) => Grid.GetIndexWithXY(x, y);

    public ItemPos ConvertIndexToPos(int index) => Grid.ConvertIndexToPos(index);

    public int GetOriginalItemIndexValue(int index) => Grid.GetOriginalItemIndexValue(index);

    public void SetItemsDataWithIndex(int index, int tag) => Grid.SetItemsDataWithIndex(index, tag);

    public void ResetItemsData(int index) => Grid.ResetItemsData(index);

    public int GetItemsData(int index) => Grid.GetItemsData(index);

    public List<int> GetIndexListWithTag(int[] tags) => Grid.GetIndexListWithTag(tags);

    /// <summary>
    /// Because the list is passed by ref, the grid may replace the caller's list as well as fill
    /// it; use the variable after the call, not an older reference to the list.
    /// </summary>
    public void GetIndexListWithTag(ref List<int> list, int[] tags) => Grid.GetIndexListWithTag(ref list, tags);

    public int GetItemCountWithTag(int tag) => Grid.GetItemCountWithTag(tag);

    public RewardControllerBase? GetRewardWithIndex(int index) => Grid.GetRewardWithIndex(index);

    public GameObject? GetAnchor(int index) => Grid.GetAnchor(index);

    public List<T> RandomSortList<T>(List<T> list) => Grid.RandomSortList(list);

    public void InitRewardParents() => Grid.InitRewardParents();

    public void InitRewards() => Grid.InitRewards();

    public void ClearAllReward() => Grid.ClearAllReward();

    /// <summary>
    /// The flag comes before hp here and in CreateToken, while CreateBagToken and its like take hp
    /// first. Mixing them up does not compile, as bool and int do not convert to each other.
    /// </summary>
    public void CreateCoin(int index, bool showAni, int hp, bool bSync) => Grid.CreateCoin(index, showAni, hp, bSync);

    public void CreateToken(int index, bool showAni, int hp, bool bSync) => Grid.CreateToken(index, showAni, hp, bSync);

    public void CreateObstacle(int index, bool bSync) => Grid.CreateObstacle(index, bSync);

    /// <summary>
    /// The six Create methods that take a start position share this parameter order. The last two
    /// arguments are both bool, so swapping bParty and bSync compiles without a warning.
    /// </summary>
    public void CreateBagToken(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        Grid.CreateBagToken(index, hp, isAni, start, bParty, bSync);

    public void CreateBagCoin(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        Grid.CreateBagCoin(index, hp, isAni, start, bParty, bSync);

    public void CreatePopCoin(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        Grid.CreatePopCoin(index, hp, isAni, start, bParty, bSync);

    public void CreateSmallBomb(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        Grid.CreateSmallBomb(index, hp, isAni, start, bParty, bSync);

    public void CreateSplitBall(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        Grid.CreateSplitBall(index, hp, isAni, start, bParty, bSync);

    public void CreateThornBall(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        Grid.CreateThornBall(index, hp, isAni, start, bParty, bSync);

    public void CreateBagSuper(int index, int hp, bool bSync) => Grid.CreateBagSuper(index, hp, bSync);

    public bool IsCanCreateBaseReward(int index) => Grid.IsCanCreateBaseReward(index);

    public bool IsCanCreateSpecialReward(int index) => Grid.IsCanCreateSpecialReward(index);

    public int GetCanRewardListIndex(int reward, bool is_party) => Grid.GetCanRewardListIndex(reward, is_party);

    public bool DestroyReward(int index) => Grid.DestroyReward(index);

    /// <summary>
    /// Static on both sides, so it can be called without a field instance.
    /// </summary>
    public static void ChangeSpecialCount(int tag, int delta) => BoardGrid.ChangeSpecialCount(tag, delta);

    // Feedback (FieldFeedback).

    public GameObject? itemAnimationParent => Feedback.itemAnimationParent;

    public GameObject? collect => Feedback.collect;

    /// <summary>
    /// Only this overload takes unscaled; a caller with a double amount has to cast it to decimal
    /// to use that option. Left out, the option is false.
    /// </summary>
    public void PlayMoneyTip(Vector2 position, decimal amount, GameObject? parent, int tag, float scale, int order, Color color, bool update,
        bool unscaled = false) => Feedback.PlayMoneyTip(position, amount, parent, tag, scale, order, color, update, unscaled);

    public void PlayMoneyTip(Vector2 position, double amount, GameObject? parent, int tag, float scale, int order, Color color, bool update) =>
        Feedback.PlayMoneyTip(position, amount, parent, tag, scale, order, color, update);

    public void PlayFloatWordEffect(string name, Vector2 position, GameObject? parent) => Feedback.PlayFloatWordEffect(name, position, parent);

    public void PlayRipple(Vector2 position, GameObject? parent) => Feedback.PlayRipple(position, parent);

    public void PlayCoinCreateAnimation(Vector2 position, GameObject? parent) => Feedback.PlayCoinCreateAnimation(position, parent);

    public void PlayRewardMoveAnimation(PoolId poolId, Vector3 position, GameObject? target, Action? finish, float speed, float score) =>
        Feedback.PlayRewardMoveAnimation(poolId, position, target, finish, speed, score);

    public void PlayFloatMoneyAnimation(int type, Vector3 to, bool show_key, Action? action) =>
        Feedback.PlayFloatMoneyAnimation(type, to, show_key, action);

    /// <summary>
    /// The argument's type picks between this and the double overload. Decimal and double do not
    /// convert to each other implicitly, so a plain int fits both equally and needs a cast.
    /// </summary>
    public void PlayGetCoinAnimation(decimal amount) => Feedback.PlayGetCoinAnimation(amount);

    public void PlayGetCoinAnimation(double amount) => Feedback.PlayGetCoinAnimation(amount);

    public void PlaySlotsRewardAnimation(string name, Vector3 toPos, int index) => Feedback.PlaySlotsRewardAnimation(name, toPos, index);

    public Vector3 GetHudCoinWorldPos() => Feedback.GetHudCoinWorldPos();

    public Vector3 GetHudTokenWorldPos() => Feedback.GetHudTokenWorldPos();

    public Vector3 GetHudCoinPos() => Feedback.GetHudCoinPos();

    public Vector3 GetHudFruitPos() => Feedback.GetHudFruitPos();

    public Vector3 GetHudBallPos() => Feedback.GetHudBallPos();

    // Balls (FieldBalls).

    public GameObject? itemBallParent => Balls.itemBallParent;

    public GameObject? ball_guide => Balls.ball_guide;

    public GameObject? redeem_guide => Balls.redeem_guide;

    public GameObject? topObj => Balls.topObj;

    /// <summary>
    /// The flag is held by Balls, and both accessors go there; the same goes for the two flags
    /// below.
    /// </summary>
    public bool bShowBallGuide
    {
        get => Balls.bShowBallGuide;
        set => Balls.bShowBallGuide = value;
    }

    public bool bUpdataBall
    {
        get => Balls.bUpdataBall;
        set => Balls.bUpdataBall = value;
    }

    public bool bShowSiginLayer
    {
        get => Balls.bShowSiginLayer;
        set => Balls.bShowSiginLayer = value;
    }

    public void StartGame(Vector3 pos) => Balls.StartGame(pos);

    public void StartGameRandom() => Balls.StartGameRandom();

    public void StartMultiBall(int count) => Balls.StartMultiBall(count);

    public BallController? CreateBall(Vector2 pos, int forceIndex) => Balls.CreateBall(pos, forceIndex);

    public bool ShowBallGuide() => Balls.ShowBallGuide();

    public void HideBallGuide() => Balls.HideBallGuide();

    public bool IsShowBallGuide() => Balls.IsShowBallGuide();

    /// <summary>
    /// Also the handler for MSGT_ShowHomeUI, as HideChargeUI is for its own message, so both can
    /// run with no direct caller and take no arguments.
    /// </summary>
    public void ShowHomeUI() => Balls.ShowHomeUI();

    public void HideChargeUI() => Balls.HideChargeUI();

    /// <summary>Once a second: the next-ball countdown, then the balloons.</summary>
    public void OnUpdateBallRecover()
    {
        Balls.OnUpdateBallRecover();
        Party.TopUpBalloons();
    }

    // Board-wide effects (BoardEffects).

    public bool mRecoverBrickEnable
    {
        get => Effects.mRecoverBrickEnable;
        set => Effects.mRecoverBrickEnable = value;
    }

    public bool mRecoverObstacles
    {
        get => Effects.mRecoverObstacles;
        set => Effects.mRecoverObstacles = value;
    }

    /// <summary>
    /// Can be replaced as a whole, as can list6, whereas list1 to list4 come from Grid and have no
    /// setter here.
    /// </summary>
    public List<int> list5
    {
        get => Effects.list5;
        set => Effects.list5 = value;
    }

    public List<int> list6
    {
        get => Effects.list6;
        set => Effects.list6 = value;
    }

    public GameObject? slots
    {
        get => Effects.slots;
        set => Effects.slots = value;
    }

    /// <summary>
    /// May be null. IPlayField.HasSuperSlots reports whether it is set, and BothSlotsActive needs
    /// this and slots to be present with ActiveSelf true; a missing one gives false, not an
    /// exception.
    /// </summary>
    public GameObject? slots_super
    {
        get => Effects.slots_super;
        set => Effects.slots_super = value;
    }

    public void RecoverBrick() => Effects.RecoverBrick();

    public void SetRecoverBrickEnable(bool enable, float delayTime) => Effects.SetRecoverBrickEnable(enable, delayTime);

    public void SetRecoverObstacles(bool enable) => Effects.SetRecoverObstacles(enable);

    public void StartSmallBomb(int hp) => Effects.StartSmallBomb(hp);

    public void StartBagCoin(int hp) => Effects.StartBagCoin(hp);

    public void StartBagToken(int hp) => Effects.StartBagToken(hp);

    public void StartSplitBall(int hp) => Effects.StartSplitBall(hp);

    public void StartThornBall(int hp) => Effects.StartThornBall(hp);

    public void StartBagSuper(int hp) => Effects.StartBagSuper(hp);

    /// <summary>
    /// Takes the flag before hp, and the other Start methods with an hp take no flag.
    /// </summary>
    public void StartPopCoin(bool isAni, int hp) => Effects.StartPopCoin(isAni, hp);

    public void BoomSmallBomb(GameObject bomb) => Effects.BoomSmallBomb(bomb);

    public void BoomPopCoin(GameObject cell) => Effects.BoomPopCoin(cell);

    public void BoomSplitBall(GameObject cell) => Effects.BoomSplitBall(cell);

    /// <summary>
    /// Accepts null, unlike the Boom methods above that take a cell or a bomb.
    /// </summary>
    public void BoomThornBall(GameObject? other) => Effects.BoomThornBall(other);

    public void BoomBagSuper() => Effects.BoomBagSuper();

    public void BombAllItems() => Effects.BombAllItems();

    public void ChangeAllToCoinBrick() => Effects.ChangeAllToCoinBrick();

    public void ChangeNotMoneyToMoney() => Effects.ChangeNotMoneyToMoney();

    public void ChangeObstacleToToken() => Effects.ChangeObstacleToToken();

    public void RecoverAllTokenHP() => Effects.RecoverAllTokenHP();

    public void AddCoinBrickToScene(int amount) => Effects.AddCoinBrickToScene(amount);

    public void StartRainBow() => Effects.StartRainBow();

    public SlotsController? GetSlots() => Effects.GetSlots();

    public SuperSlotsController? GetSpuerSlots() => Effects.GetSpuerSlots();

    public bool GetIsShowSuperSlots() => Effects.GetIsShowSuperSlots();

    public bool StartSlotsOrSuperSlots(bool again, bool skill) => Effects.StartSlotsOrSuperSlots(again, skill);

    /// <summary>
    /// The player manager and the login reach this through IPlayField under another name,
    /// IsEndedSlots, so a search for that name alone misses it.
    /// </summary>
    public bool IsEndedSuperSlots() => Effects.IsEndedSuperSlots();

    /// <summary>
    /// InitSuperSlotsItems passes 1 when no super time is left and 2 when some is; the seam
    /// forwards its arguments here unchanged.
    /// </summary>
    public void ChangeSlots(int type, bool isAni, bool isAddTime) => Effects.ChangeSlots(type, isAni, isAddTime);

    // Party time, balloons, springs (FieldParty).

    public GameObject? party_time => Party.party_time;

    public GameObject? party_guide => Party.party_guide;

    public ParticleSystem? party_ani => Party.party_ani;

    public Text? party_countdown => Party.party_countdown;

    public Text? party_countdown_no_rank => Party.party_countdown_no_rank;

    public GameObject? btn_party => Party.btn_party;

    public GameObject? btn_rank_normal => Party.btn_rank_normal;

    public GameObject? btn_rank_party => Party.btn_rank_party;

    public GameObject? leftObj => Party.leftObj;

    public GameObject? rightObj => Party.rightObj;

    public Vector3 party_left => Party.party_left;

    public Vector3 party_right => Party.party_right;

    public List<int> party_time_stop_line => Party.party_time_stop_line;

    public float party_speed => Party.party_speed;

    public bool rewardMoved
    {
        get => Party.rewardMoved;
        set => Party.rewardMoved = value;
    }

    public List<GameObject> baffles => Party.baffles;

    public List<GameObject> balloons => Party.balloons;

    public void InitPartyTime() => Party.InitPartyTime();

    public void InitSpring() => Party.InitSpring();

    public void StartPartyTime(bool ani) => Party.StartPartyTime(ani);

    public void StopPartyTime() => Party.StopPartyTime();

    /// <summary>
    /// Runs for MSGT_UpdatePartyTimes as well as for direct calls.
    /// </summary>
    public void UpdatePartyTimes() => Party.UpdatePartyTimes();

    public void PartyTimeRefreshRewards() => Party.PartyTimeRefreshRewards();

    public Vector3 GetWallWorldPos(int index) => Party.GetWallWorldPos(index);

    public void StartBalloon() => Party.StartBalloon();

    public void BoomBallon(GameObject balloon) => Party.BoomBallon(balloon);

    /// <summary>
    /// Takes its time step from the caller. The regular physics step does not pass through here:
    /// FixedUpdate calls Party.FixedStepConveyor, after the refill.
    /// </summary>
    internal void UpdatePartyConveyor(float dt) => Party.UpdatePartyConveyor(dt);

    // Pots (FieldPots).

    /// <summary>Reads the pot skills and draws the pots' icons (once the configuration arrived).</summary>
    public void InitPots() => Pots.InitPots();

    public void SetMovePotSpeed(float speed) => Pots.SetMovePotSpeed(speed);
}
