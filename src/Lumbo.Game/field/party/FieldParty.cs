/*
 * Drives party time on the play field: the opening effects, the sliding rows, the timed deliveries
 * from the four walls, the countdown and the balloons whose pops feed the walls' energy. Bind
 * comes first, since it looks up the scene objects and row homes. StartPartyTime reaches
 * PartyRunning at once or, after the effects, through NewPartyBegins, which adds the time;
 * PartyRunning sets rewardMoved, which lets UpdatePartyConveyor move the rows each physics step.
 * StopPartyTime ends the deliveries and hides the banner but leaves the conveyor alone: that
 * watches mPartyTimeTimes itself and clears rewardMoved once its rows are parked.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>Party time with its conveyor and refreshes, the gauge walls' side of it, the balloons, the springs.</summary>
public sealed class FieldParty : FieldArea
{
    /// <summary>
    /// Serves both as the gap between deliveries and as the wait before the first one when a
    /// running party is resumed.
    /// </summary>
    internal const float PartyRefreshSeconds = 5f;
    /// <summary>
    /// Longer than the opening gems' flight (0.1 s delay + 1 s move = 1.1 s), so they have landed
    /// before the party's time is added.
    /// </summary>
    internal const float PartyStartSeconds = 1.2f;
    /// <summary>
    /// Added for each trail that lands; BoomBallon also uses it to tell beforehand whether a pop
    /// crosses into the next wall's share.
    /// </summary>
    internal const int TrailEnergy = 10;

    /// <summary>
    /// Rows already parked after the party, each listed once. When it holds Grid.ROW entries the
    /// conveyor shuts down; it must be cleared at each start, or the parked rows would stay still.
    /// </summary>
    public readonly List<int> party_time_stop_line = new();

    /// <summary>Conveyor speed in units per second.</summary>
    public readonly float party_speed = 160f;

    /// <summary>
    /// True from PartyRunning until the last row has parked, so it stays set for a while after the
    /// party's time has run out.
    /// </summary>
    public bool rewardMoved;

    public readonly List<GameObject> baffles = new();
    public readonly List<GameObject> balloons = new();

    public GameObject? party_time;
    public GameObject? party_guide;
    public ParticleSystem? party_ani;
    public Text? party_countdown;
    public Text? party_countdown_no_rank;
    public GameObject? btn_party;
    public GameObject? btn_rank_normal;
    public GameObject? btn_rank_party;

    /// <summary>The two ends of the conveyor, and the home x of the anchors that end the odd and the even rows.</summary>
    public GameObject? leftObj;
    public GameObject? rightObj;
    public Vector3 party_left;
    public Vector3 party_right;

    /// <summary>
    /// Scratch list, refilled at each delivery so that none has to be allocated.
    /// </summary>
    private readonly List<int> partyKinds = new(6);
    private readonly List<GameObject> balloonOrder = new(3);
    private readonly string[] wallTrunkPaths = ["walls/trigger_wall1/progress/trunk", "walls/trigger_wall2/progress/trunk", "walls/trigger_wall3/progress/trunk", "walls/trigger_wall4/progress/trunk"];
    /// <summary>
    /// Handle of the repeating delivery, kept so that a restart or the party's end can cancel it.
    /// </summary>
    private ScheduledCall? partyRefresh;
    private Action? partyRefreshAction;
    /// <summary>
    /// Set at the first lookup, whatever that finds, so the balls content has to exist before
    /// anything calls BindBallsContent.
    /// </summary>
    private bool ballsContentBound;

    public FieldParty(GameCanvasController canvas)
        : base(canvas)
    {
    }

    internal override void Bind()
    {
        party_time = Find("party/party_time");
        party_guide = Find("party/party_guide");
        party_ani = Find("party/party_time/Magicgem")?.GetComponent<ParticleSystem>();
        party_countdown = Find("buttons/btn_rank/btn_rank_party/times/time")?.GetComponent<Text>();
        party_countdown_no_rank = Find("buttons/btn_rank/btn_party/times/time")?.GetComponent<Text>();
        btn_party = Find("buttons/btn_rank/btn_party");
        btn_rank_normal = Find("buttons/btn_rank/btn_rank_normal");
        btn_rank_party = Find("buttons/btn_rank/btn_rank_party");
        btn_rank_party?.SetActive(false);
        leftObj = Find("point/left_x");
        rightObj = Find("point/right_x");
        // Row 1 stands for the odd rows, which end at column 0, and row 0 for the even rows, which
        // end at column 7. Only the X of these homes is used when the rows park.
        var left = Grid.GetVector2WithXY(1, 0);
        var right = Grid.GetVector2WithXY(0, 7);
        party_left = new Vector3(left.X, left.Y, 0f);
        party_right = new Vector3(right.X, right.Y, 0f);
    }

    public void InitPartyTime()
    {
        BindBallsContent();
        // Time left over in the player data means a party was under way, so it resumes without
        // effects and without adding time.
        if (PlayerManager.Shared().mPlayerData.mPartyTimeTimes > 0)
        {
            party_time?.SetActive(true);
            StartPartyTime(false);
        }
        else
        {
            party_time?.SetActive(false);
        }

        foreach (var balloon in balloons)
        {
            var c = balloon.GetComponent<Collider2D>();
            if (c != null)
            {
                c.Enabled = false;
            }

            // Balloons start hidden; TopUpBalloons shows them again as the state machine's count
            // asks for them.
            balloon.SetActive(false);
        }
    }

    public void InitSpring()
    {
        BindBallsContent();
        var player = PlayerManager.Shared();
        foreach (var spring in baffles)
        {
            var s = spring.GetComponent<SpringController>();
            // With no controller the null-conditional call skips its argument too, so s.index is
            // not read. ResetSpring also writes the value back to the saved record through
            // RefreshLook.
            s?.ResetSpring(player.GetSpringHp(s.index));
        }
    }

    public void StartPartyTime(bool ani)
    {
        BindBallsContent();
        if (!ani)
        {
            // Resuming: the time is already in the player data, so only the rows, the timer and
            // the display are set going, with the first delivery a full interval away.
            party_time_stop_line.Clear();
            RestartPartyRefresh(PartyRefreshSeconds);
            PartyRunning();
            return;
        }

        for (var k = 1; k <= 4; k++)
        {
            var gem = PoolExtension.GetPool(PoolId.Gem, true);
            if (gem == null)
            {
                continue;
            }

            // The gem's start is given in this object's space and it then flies to the parent's
            // origin, one gem from each wall.
            gem.SetParent(Feedback.itemAnimationParent ?? GameObject);
            gem.LocalPosition = GetWallWorldPos(k);
            gem.LocalScale = Vector3.One;
            gem.LocalMoveTo(Vector3.Zero, 1f).SetDelay(0.1f).SetEase(Ease.Linear).OnComplete(gem.Destroy);
        }

        party_ani?.Play(true);
        Invoke(() => Feedback.PlayFloatWordEffect("effect_partytime", Vector2.Zero, null), 0.4f);
        // The banner comes in with the word, big, and settles: the party's start cannot be missed.
        Invoke(PunchPartyBanner, 0.4f);
        // The party's time, deliveries and conveyor begin only here. Until then mPartyTimeTimes is
        // unchanged by this start.
        Invoke(NewPartyBegins, PartyStartSeconds);
    }

    public void StopPartyTime()
    {
        // Without the cancel, deliveries would go on every 5 s after the party. rewardMoved is
        // left set on purpose of the conveyor, which still has to bring the rows home.
        partyRefresh?.Cancel();
        partyRefresh = null;
        var at = party_time?.LocalPosition ?? Vector3.Zero;
        Feedback.PlayFloatWordEffect("effect_partyover", new Vector2(at.X, at.Y), null);
        party_time?.SetActive(false);
        btn_party?.SetActive(false);
        btn_rank_party?.SetActive(false);
        btn_rank_normal?.SetActive(ABTestTool.IsOpenInviteRank());
    }

    public void UpdatePartyTimes()
    {
        // Once a second for as long as the party lasts: written into characters, no string each time.
        Span<char> text = stackalloc char[16];
        PlayerManager.Shared().mPlayerData.mPartyTimeTimes.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        // n is the count of digits written, so the suffix goes right behind them and the slice
        // includes it: 42 becomes "42s". Both labels are written because which button shows
        // depends on the ranking switch.
        text[n++] = 's';
        party_countdown?.SetContent(text[..n]);
        party_countdown_no_rank?.SetContent(text[..n]);
    }

    /// <summary>Every 5 s of party time: one big chip bag and three other specials fly in from the walls.</summary>
    public void PartyTimeRefreshRewards()
    {
        var kinds = partyKinds;
        kinds.Clear();
        kinds.Add(8);
        kinds.Add(9);
        kinds.Add(7);
        var data = PlayerManager.Shared().mPlayerData;
        // The two coin kinds join the draw only while the player holds under 90 coins and has at
        // most 4 of that kind counted.
        if (PlayerManager.Shared().GetPlayerCoin() < 90m)
        {
            if (data.mBagCoinCount <= 4)
            {
                kinds.Add(5);
            }

            if (data.mPopCoinCount <= 4)
            {
                kinds.Add(6);
            }
        }

        // Trims the extras to three at random. With 50 coins, mBagCoinCount 2 and mPopCoinCount 6
        // the list is 8, 9, 7, 5, and one of the four drops out.
        if (kinds.Count > 3)
        {
            ShuffleTail(kinds);
            kinds.RemoveRange(3, kinds.Count - 3);
        }

        // Kind 4 goes in after the trim, so it cannot be dropped. The second shuffle then decides
        // which wall each kind comes from, as position i flies from wall i + 1.
        kinds.Insert(0, 4);
        ShuffleTail(kinds);
        for (var i = 0; i < kinds.Count && i < 4; i++)
        {
            var kind = kinds[i];
            var cell = Grid.GetCanRewardListIndex(kind, true);
            // A negative index means no cell can take this kind, so its wall sends nothing this
            // time and the others go on.
            if (cell < 0)
            {
                continue;
            }

            var from = GetWallWorldPos(i + 1);
            switch (kind)
            {
                case 4:
                    Grid.CreateBagToken(cell, 5, true, from, true, true);
                    break;
                case 5:
                    Grid.CreateBagCoin(cell, 5, true, from, true, true);
                    break;
                case 6:
                    Grid.CreatePopCoin(cell, 3, true, from, true, true);
                    break;
                case 7:
                    Grid.CreateSmallBomb(cell, 3, true, from, true, true);
                    break;
                case 8:
                    Grid.CreateSplitBall(cell, 5, true, from, true, true);
                    break;
                case 9:
                    Grid.CreateThornBall(cell, 1, true, from, true, true);
                    break;
            }
        }
    }

    /// <summary>Where wall <paramref name="index"/>'s gauge is, in the play field's own space.</summary>
    public Vector3 GetWallWorldPos(int index)
    {
        // Walls count from 1 and the array from 0, so wall 3 reads entry 2. An index outside 1 … 4
        // or a missing trunk gives the origin instead of failing.
        var trunk = index >= 1 && index <= 4 ? Find(wallTrunkPaths[index - 1]) : null;
        return trunk == null ? Vector3.Zero : GameObject.InverseTransformPoint(trunk.Position);
    }

    /// <summary>The party-time conveyor of each physics step.</summary>
    internal void FixedStepConveyor() => UpdatePartyConveyor(Time.DeltaTime);

    /// <summary>Each physics step: rows slide as conveyors; once the party is over they come home one by one.</summary>
    internal void UpdatePartyConveyor(float dt)
    {
        // The conveyor needs a finished grid, a running party and both end points; until all are
        // there the anchors stay put.
        if (!Grid.initCompleted || !rewardMoved || Grid.items == null || leftObj == null || rightObj == null)
        {
            return;
        }

        var ended = PlayerManager.Shared().mPlayerData.mPartyTimeTimes <= 0;
        var left = leftObj.LocalPosition.X;
        var right = rightObj.LocalPosition.X;
        // At 160 units per second a step of 0.02 s moves an anchor 3.2 units.
        var step = party_speed * dt;
        for (var j = 0; j < Grid.ROW; j++)
        {
            if (party_time_stop_line.Contains(j))
            {
                // Tested when a parked row is met, so the shutdown comes after the last row has
                // parked. The anchors then snap to their exact grid places, since parking only
                // brought one anchor of each row home.
                if (party_time_stop_line.Count >= Grid.ROW)
                {
                    rewardMoved = false;
                    ResetAnchors();
                    return;
                }

                continue;
            }

            // Even rows slide right and odd rows left, so neighbouring rows run against each
            // other.
            var even = j % 2 == 0;
            for (var c = 0; c < Grid.COL; c++)
            {
                var anchor = Grid.items[j, c];
                if (anchor == null)
                {
                    continue;
                }

                var p = anchor.LocalPosition;
                // After the party one anchor decides for its row: the last column in even rows,
                // column 0 in odd ones. It heads straight for its home without wrapping, while the
                // rest of the row keeps sliding until it arrives.
                if (ended && (even ? c == Grid.COL - 1 : c == 0))
                {
                    var home = even ? party_right.X : party_left.X;
                    var x = Toward(p.X, home, step);
                    anchor.LocalPosition = new Vector3(x, p.Y, 0);
                    // Exact comparison works here because Toward returns the target itself once it
                    // is within one step.
                    if (x == home && !party_time_stop_line.Contains(j))
                    {
                        party_time_stop_line.Add(j);
                    }

                    continue;
                }

                var target = even ? right : left;
                var nx = Toward(p.X, target, step);
                // An anchor that reaches its end reappears at the opposite one in the same step,
                // which keeps the row going round. Y is kept, so only the column position changes.
                anchor.LocalPosition = new Vector3(nx == target ? (even ? left : right) : nx, p.Y, 0);
            }
        }
    }

    public void StartBalloon() => PlayerManager.Shared().mStateMachine?.BalloonCreate();

    /// <summary>A ball popped <paramref name="balloon"/>: its energy flies to the walls it fills.</summary>
    public void BoomBallon(GameObject balloon)
    {
        // The energy at the moment of the pop picks the walls, in shares of 50: at 40 the sum is
        // 50 and wall 1 gets the trail, at 45 it is 55 and walls 1 and 2 get one each, and at 50
        // wall 2 alone. From 150 up it is wall 4.
        var t = PlayerManager.Shared().mPlayerData.mPartyTimeBall;
        int first, second = 0;
        if (t + TrailEnergy <= 50)
        {
            first = 1;
        }
        else if (t < 50)
        {
            (first, second) = (1, 2);
        }
        else if (t + TrailEnergy <= 100)
        {
            first = 2;
        }
        else if (t < 100)
        {
            (first, second) = (2, 3);
        }
        else if (t + TrailEnergy <= 150)
        {
            first = 3;
        }
        else if (t < 150)
        {
            (first, second) = (3, 4);
        }
        else
        {
            first = 4;
        }

        var from = balloon.LocalPosition;
        SendTrail(from, first);
        if (second > 0)
        {
            SendTrail(from, second);
        }
    }

    // Once a second: as many balloons shown as the state machine counts.
    internal void TopUpBalloons()
    {
        BindBallsContent();
        var machine = PlayerManager.Shared().mStateMachine;
        // Does nothing until the state machine exists and exactly the three balloons were bound.
        if (machine == null || balloons.Count != 3)
        {
            return;
        }

        var count = machine.GetBalloonCount();
        var visible = 0;
        foreach (var b in balloons)
        {
            if (b.ActiveSelf)
            {
                visible++;
            }
        }

        // Balloons are only added here, never hidden: a count below the number shown changes
        // nothing.
        if (visible >= count)
        {
            return;
        }

        balloonOrder.Clear();
        // The random order decides which hidden balloons appear. With a count of 2 and one
        // showing, the first hidden one in this order comes up and the loop ends.
        balloonOrder.AddRange(Grid.RandomSortList(balloons));
        foreach (var b in balloonOrder)
        {
            if (visible >= count)
            {
                break;
            }

            if (b.ActiveSelf)
            {
                continue;
            }

            b.SetActive(true);
            // Only a newly shown balloon is reset; those already showing are left as they are.
            b.GetComponent<BalloonController>()?.ResetPostion();
            visible++;
        }
    }

    private void SendTrail(Vector3 from, int wall)
    {
        var trail = PoolExtension.GetPool(PoolId.BalloonTrail, true);
        if (trail == null)
        {
            return;
        }

        trail.Name = "balloon_trail";
        trail.SetParent(Feedback.itemAnimationParent ?? GameObject);
        trail.LocalScale = new Vector3(100, 100, 100);
        trail.LocalPosition = from;
        var to = GetWallWorldPos(wall);
        // A constant 1000 units per second in the plane, so a wall 500 units away is reached in
        // 0.5 s.
        var seconds = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) / 1000f;
        trail.LocalMoveTo(to, seconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            PoolExtension.SetPool(PoolId.BalloonTrail, trail);
            // The energy counts on arrival, not at the pop, and must be added before the message
            // goes out, because the walls read the new total when they handle it.
            PlayerManager.Shared().mPlayerData.mPartyTimeBall += TrailEnergy;
            canvas.PostNotification(NotificationExtansion.MSGT_UpdatePartyTimePress);
        });
    }

    private void PunchPartyBanner()
    {
        if (party_time == null)
        {
            return;
        }

        // Shown here, ahead of PartyRunning, because the banner comes in at 0.4 s and settles at
        // 1.0 s, before the party itself begins at 1.2 s. OutBack swings slightly past the final
        // size before it rests.
        party_time.SetActive(true);
        party_time.LocalScale = new Vector3(2.2f, 2.2f, 1f);
        party_time.ScaleTo(new Vector3(1f, 1f, 1f), 0.6f).SetEase(Ease.OutBack);
    }

    private void NewPartyBegins()
    {
        // A new party may begin while rows are still parking after the last one; clearing the list
        // sets those rows sliding again.
        party_time_stop_line.Clear();
        // Adds to whatever time is left, and has to come before PartyRunning, which puts the total
        // on the labels.
        PlayerManager.Shared().mPlayerData.mPartyTimeTimes += RewardTime.PartyTime;
        // No initial wait, so a new party opens with a delivery.
        RestartPartyRefresh(0f);
        PartyRunning();
    }

    private void PartyRunning()
    {
        rewardMoved = true;
        party_time?.SetActive(true);
        // The ranking switch picks which of the two buttons carries the countdown; the normal
        // ranking button gives way until StopPartyTime.
        var rank = ABTestTool.IsOpenInviteRank();
        btn_party?.SetActive(!rank);
        btn_rank_party?.SetActive(rank);
        btn_rank_normal?.SetActive(false);
        UpdatePartyTimes();
    }

    private void RestartPartyRefresh(float first)
    {
        // Cancelling first keeps a single timer alive; two would double the deliveries, and the
        // older one could no longer be cancelled.
        partyRefresh?.Cancel();
        partyRefresh = InvokeRepeating(partyRefreshAction ??= PartyTimeRefreshRewards, first, PartyRefreshSeconds);
    }

    private void ResetAnchors()
    {
        for (var j = 0; j < Grid.ROW; j++)
        {
            for (var c = 0; c < Grid.COL; c++)
            {
                var anchor = Grid.items![j, c];
                if (anchor != null)
                {
                    var home = Grid.GetVector2WithXY(j, c);
                    anchor.LocalPosition = new Vector3(home.X, home.Y, 0);
                }
            }
        }
    }

    /// <summary>
    /// Moves at most one step and lands exactly on the target: from 10 to 12 with a step of 3.2
    /// gives 12, from 10 to 20 gives 13.2.
    /// </summary>
    private static float Toward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + (MathF.Sign(to - from) * step);

    // Position i swaps with one drawn from i … end, from the board's seedable source.
    private void ShuffleTail(List<int> list)
    {
        // Starts at 0, so the whole list is shuffled. Each pass takes one draw, even the last, so
        // changing the count of passes shifts what the seeded source gives later.
        for (var i = 0; i < list.Count; i++)
        {
            var k = mRandom.Range(i, list.Count);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }

    /// <summary>Finds the springs and balloons once (the balls content builds them).</summary>
    private void BindBallsContent()
    {
        if (ballsContentBound)
        {
            return;
        }

        ballsContentBound = true;
        if (baffles.Count == 0 && Find(PartyContent.SpringsPath) is { } springs)
        {
            foreach (var s in springs.Children)
            {
                baffles.Add(s);
            }
        }

        if (balloons.Count == 0 && Find(PartyContent.BalloonsPath) is { } group)
        {
            foreach (var b in group.Children)
            {
                // The group also holds the balloons' end points, which have no controller; taking
                // them in would break the count of three that TopUpBalloons checks.
                if (b.GetComponent<BalloonController>() != null)
                {
                    balloons.Add(b);
                }
            }
        }
    }
}
