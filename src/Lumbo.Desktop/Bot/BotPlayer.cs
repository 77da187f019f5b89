using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot;

/// <summary>
/// Plays the running game as a person would, through the same pointer a player's touches come from: taps the
/// board while balls remain, takes what the dialogs offer, presses "重试" when the connection is lost. When its
/// time is up it lets the balls come to rest, syncs, and asks the server whether its books match the player's.
/// Its choices come from its own seeded random source, so a seed replays the same decisions.
/// </summary>
public sealed class BotPlayer : Component, IMessageReceiver
{
    /// <summary>Longest wait for the balls to come to rest, for the last sync, and for the check's answer.</summary>
    public const double SettleSeconds = 20, SyncSeconds = 120, CheckSeconds = 60;

    private const string RetryLabel = "重试";
    private const string ConfirmLabel = "确认";
    private const string HostScreens = Host.HostOverlay.CanvasName + "/";
    private const string NetworkTitle = "网络异常";

    // Every panel is visited once in the first half of the play time, so even a short run sees them all, with
    // time left for a visit cut short to come again; after
    // that a visit comes about every ten seconds.
    private const double FirstRoundShare = 0.5;
    private const double VisitGap = 10;
    private const double LandingWait = 4;

    // Buttons a player presses to take an offer, in the order a greedy player would.
    // "btn" opens a red-bag dialog's bag.
    private static readonly string[] TakeOffer = ["btn_ad", "btn_ads", "btn_use", "btn_reward", "btn_sure", "btn_ok", "btn_double", "btn"];

    private readonly ScriptedPointer pointer = new();
    private readonly BotTally tally = new();
    private BotLedger ledger = BotLedger.Open(null);
    private Lumbo.Game.State.StateMachine? board;
    private bool baselineAsked;
    private bool dropChange = Environment.GetEnvironmentVariable("LUMBO_BOT_DROP_CHANGE") == "1";
    private readonly bool dropRun = Environment.GetEnvironmentVariable("LUMBO_BOT_DROP_CHANGE") == "1";
    private readonly PayoutTally payouts = new();
    private readonly Stopwatch clock = new();
    private readonly VisitRunner visits = new();
    private BotHands hands = null!;
    private Random random = new(0);
    private int nextVisit;
    private double nextVisitAt;

    // What earlier runs booked of cash-outs; this run's counts come on top.
    private int askedBefore, shownBefore;
    private double seconds;
    private Phase phase = Phase.Playing;
    private double nextAction;
    private double phaseStart;
    private bool retryShown;
    private bool holding;
    private (int Index, decimal Money, decimal Chips)? shown;
    private decimal? startMoney, startChips;
    private int checkSentAt = -1;
    private int checkAttempts;
    private bool checkInFlight;
    private string? failure;

    private enum Phase
    {
        Playing,
        Settling,
        Syncing,
        Checking,
        Done,
    }

    /// <summary>The bot of this run, or null when the game plays for a person.</summary>
    public static BotPlayer? Current { get; private set; }

    public bool Finished => phase == Phase.Done;

    /// <summary>0 when the check passed, 1 when it failed or could not be made.</summary>
    public int ExitCode => phase == Phase.Done && failure == null ? 0 : 1;

    public int Syncs { get; private set; }

    public int LostConnections { get; private set; }

    /// <summary>The run's one summary line, once the check is done.</summary>
    public string? Summary { get; private set; }

    /// <summary>Starts a bot that plays for <paramref name="playSeconds"/> and takes the pointer from the platform.</summary>
    public static BotPlayer Attach(double playSeconds, int seed)
    {
        var o = new GameObject("DesktopBot");
        o.DontDestroyOnLoad();
        var bot = o.AddComponent<BotPlayer>();
        bot.seconds = playSeconds;
        bot.random = new Random(seed);
        bot.hands = new BotHands(bot.pointer, bot.random);
        bot.nextVisit = PanelVisits.All.Count == 0 ? 0 : bot.random.Next(PanelVisits.All.Count);
        Input.Source = bot.pointer;
        NotificationCenter.DefaultCenter().AddObserver(bot, NotificationExtansion.MSGT_OnSyncCompleted);
        bot.clock.Start();
        bot.OpenLedger();
        Current = bot;
        Log.Info($"bot: playing for {playSeconds.ToString(CultureInfo.InvariantCulture)} s, seed {seed}");
        return bot;
    }

    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_OnSyncCompleted, () => Syncs++);

    /// <summary>
    /// The bot's own books beside the settings: what earlier runs recorded, and what a killed run left for this
    /// run's login to deliver, read before that login clears it.
    /// </summary>
    private void OpenLedger()
    {
        var settings = DataManager.Store.FilePath;
        ledger = BotLedger.Open(settings == null ? null : Path.Combine(Path.GetDirectoryName(settings)!, "bot-books.jsonl"));
        ledger.AddKeptPlay(PendingPlay.Freshest(PlayerData.GetStateCache()));
        (askedBefore, shownBefore) = (ledger.CashOutsAsked, ledger.CashOutsShown);
        Lumbo.Game.State.StateMachine.SectionClosed += OnSectionClosed;
        APIManager.Answered += OnAnswered;
        APIManager.Failed += OnFailed;
        APIManager.Dropped += OnDropped;
    }

    private void OnSectionClosed(Lumbo.Game.State.StateMachine machine, Lumbo.Game.State.StateChangeShot shot)
    {
        WatchBoard(machine);
        var begin = shot.mBeginShot!;
        var end = shot.mEndShot!;
        ledger.Section(shot.mBeginIndex, shot.mEndIndex, BotTally.Count(shot.mCommand).Balls,
            end.mCoinChange - begin.mCoinChange, end.mTokenChange - begin.mTokenChange);
    }

    /// <summary>A board the bot has not seen yet starts a new page of its books, from the change it began after.</summary>
    private void WatchBoard(Lumbo.Game.State.StateMachine? machine)
    {
        if (machine != null && !ReferenceEquals(machine, board))
        {
            board = machine;
            ledger.StartBoard(machine.mLoginShot.mChangeIndex);
        }
    }

    /// <summary>The kind of payout a paying request books on the server's ledger; null for any other request.</summary>
    internal static string? PayoutKind(string path) => path switch
    {
        "ecpm/reward" => "ad reward",
        "custom_mystery/claim" => "blind box",
        "seven_days/claim" => "seven days",
        "message/mark" => "message",
        _ => null,
    };

    /// <summary>
    /// Books what a paying answer says the server paid: a video's reward by its kind (money, chips, cash sent on to
    /// WeChat; balls and fruits are no payout), the blind box's chips from the newest winner, which is this
    /// opening; answers that state no amount (the seven-day reward, a message) are counted.
    /// </summary>
    internal static (decimal? Money, decimal? Chips)? PaidBy(string path, JsonNode? data)
    {
        if (data is not JsonObject o)
        {
            return null;
        }

        switch (path)
        {
            case "ecpm/reward":
            {
                decimal value = Number(o["reward_amount"]);
                int type = o["reward_type"] is JsonValue t && t.TryGetValue<int>(out var n) ? n : 0;
                return value <= 0 ? null : type switch
                {
                    1 or 100 => (value, 0m),
                    2 => (0m, value),
                    _ => null,
                };
            }

            case "custom_mystery/claim":
                decimal chips = Number(o["custom_mystery"]?["recent"]?["chips"]);
                return chips > 0 ? (0m, chips) : null;
            case "seven_days/claim" or "message/mark":
                return (null, null);
            default:
                return null;
        }
    }

    private static decimal Number(JsonNode? node) => node is not JsonValue v ? 0m
        : v.TryGetValue<decimal>(out var d) ? d
        : decimal.TryParse(v.ToString(), NumberStyles.Number, CultureInfo.InvariantCulture, out d) ? d : 0m;

    private void OnAnswered(string path, JsonNode? data)
    {
        if (PayoutKind(path) is { } kind && PaidBy(path, data) is var (money, chips))
        {
            ledger.Claim(kind, money, chips);
        }
    }

    private void OnFailed(string path, long code)
    {
        Visits.RewardSteps.NoteRefusal();
        if (code == 1000 && PayoutKind(path) is { } kind)
        {
            ledger.NoteUnanswered(kind);
        }
    }

    // A claim cleared away by a lost connection got no answer at all: the server may have paid it.
    private void OnDropped(string path)
    {
        if (PayoutKind(path) is { } kind)
        {
            ledger.NoteUnanswered(kind);
        }
    }

    /// <summary>The server's figures before the bot plays, once for all runs; false until they are in.</summary>
    private bool HasBaseline()
    {
        if (ledger.Baseline != null)
        {
            return true;
        }

        if (!baselineAsked)
        {
            baselineAsked = true;
            var request = APIManager.Shared().CreateRequest("dev/check", "post");
            request.AddSuccessedHandler(data =>
            {
                if (ServerTotals.From(data) is { } totals && ledger.Baseline == null)
                {
                    ledger.SetBaseline(totals);
                }
                else
                {
                    baselineAsked = false;
                }
            });
            request.AddFailedHandler((_, _, _) => baselineAsked = false);
            request.Send(5, true);
        }

        return false;
    }

    /// <summary>
    /// For showing that the books catch a loss: once, the sections waiting for the server are thrown away, as
    /// a faulty merge or a lost stored body once did; the server then refuses the gap and the next login drops them.
    /// </summary>
    private void DropChangeOnPurpose(PlayerManager player, double now)
    {
        if (!dropChange || now < seconds / 3 || player.mStateMachine is not { } machine || !machine.mStateChange.HasChange())
        {
            return;
        }

        dropChange = false;
        machine.NextSection();
        machine.mLastChanges.Clear();
        PlayerData.SetStateCache(string.Empty);
        Log.Info("bot: dropped the pending changes on purpose");
    }

    protected override void Update()
    {
        double now = clock.Elapsed.TotalSeconds;
        CountBooked();
        var current = PlayerManager.Shared().mStateMachine;
        WatchBoard(current);
        if (current != null)
        {
            ledger.Tick(current.mStateChange.GetChangeIndex(), (long)(now * 1000));
        }

        payouts.Watch();
        while (ledger.CashOutsAsked - askedBefore < payouts.Sent)
        {
            ledger.CashOutAsked();
        }

        while (ledger.CashOutsShown - shownBefore < payouts.Shown)
        {
            ledger.CashOutShown();
        }
        if (phase is Phase.Syncing or Phase.Checking)
        {
            NoteShown();
        }

        if (phase == Phase.Done || pointer.Pending > 0)
        {
            return;
        }

        // A lost connection comes first in every phase: nothing else works until the login is back.
        var retry = FindRetry();
        if (retry != null)
        {
            if (!retryShown)
            {
                visits.Stop("the connection was lost");
                retryShown = true;
                LostConnections++;
                nextAction = now + Pause(0.4, 1.2);
            }

            if (now >= nextAction)
            {
                hands.Press(retry);
                nextAction = now + 1;
            }

            return;
        }

        retryShown = false;
        switch (phase)
        {
            case Phase.Playing:
                if (now >= seconds)
                {
                    visits.Stop(null);
                    Enter(Phase.Settling, now);
                    Log.Info("bot: time is up; waiting for the balls to come to rest");
                    return;
                }

                Play(now);
                break;
            case Phase.Settling:
                // Dialogs opened by the last balls are still answered, so none of them holds the game paused.
                if (now >= nextAction && AnswerDialog())
                {
                    nextAction = now + Pause(0.4, 1.0);
                    return;
                }

                if (!BallsInFlight())
                {
                    Enter(Phase.Syncing, now);
                }
                else if (now - phaseStart > SettleSeconds)
                {
                    // Party time drops balls by itself: hold the game, as a player putting the phone down would.
                    Log.Info("bot: balls still falling; holding the game for the last sync");
                    holding = true;
                    Enter(Phase.Syncing, now);
                }

                break;
            case Phase.Syncing:
                Sync(now);
                break;
            case Phase.Checking:
                if (!checkInFlight && now - phaseStart > CheckSeconds)
                {
                    Finish("the server did not answer the check");
                }

                break;
        }
    }

    private void Play(double now)
    {
        if (visits.Busy)
        {
            visits.Step(now);
            if (!visits.Busy)
            {
                nextAction = now + Pause(0.5, 1.5);
            }

            return;
        }

        if (now < nextAction || !InGame(out var player))
        {
            return;
        }

        if (!HasBaseline())
        {
            return;
        }

        DropChangeOnPurpose(player, now);
        startMoney ??= player.GetPlayerCoin();
        startChips ??= player.GetPlayerToken();
        if (AnswerDialog())
        {
            nextAction = now + Pause(0.5, 1.5);
            return;
        }

        // Now and then a player looks at a feature's panel; each in turn, so a long run sees them all; one that
        // has become worth a look goes first.
        if (DueVisit() is { } due)
        {
            visits.Start(due, hands, now);
            return;
        }

        // The run that drops changes on purpose is about the books: it plays the board only.
        if (now >= nextVisitAt && !dropRun)
        {
            // A visit waits for the balls in flight to land, so the dialogs they bring do not come up over its panel.
            if (BallsInFlight() && now - nextVisitAt < LandingWait)
            {
                nextAction = now + 0.25;
                return;
            }

            if (NextVisit() is { } visit)
            {
                visits.Start(visit, hands, now);
                nextVisitAt = now + NextVisitGap(now);
                return;
            }
        }

        // Now and then a player takes the offers beside the board: the skill bar's use button, the double button, the
        // floating red bag while it drifts by.
        if (random.NextDouble() < 0.05 && hands.FindButton(static b => b.GameObject.Name is "btn_use" or "btn_double" or "bag_float", panelsOnly: false) is { } offer)
        {
            hands.Press(offer);
            nextAction = now + Pause(0.5, 1.5);
            return;
        }

        // With no ball left a player still taps, which offers a video for more balls; but not every frame.
        bool hasBall = player.mStateMachine?.GetBallCount() > 0;
        hands.Tap(BoardPoint());
        nextAction = now + (hasBall ? Pause(0.15, 0.9) : Pause(3, 6));
    }

    /// <summary>The next visit in turn that can start now, or null.</summary>
    private PanelVisit? DueVisit()
    {
        foreach (var visit in PanelVisits.All)
        {
            if (visit.IsDue(hands) && visit.CanStart(hands))
            {
                return visit;
            }
        }

        return null;
    }

    /// <summary>
    /// Seconds from this visit's start to the next one: the time left for the first round shared among the panels
    /// not yet seen (a few seconds once that time is over), or about ten seconds once every panel was seen.
    /// </summary>
    private double NextVisitGap(double now)
    {
        int unseen = PanelVisits.All.Count(v => !visits.Finished.Contains(v.Name));
        double left = (seconds * FirstRoundShare) - now;
        return unseen == 0 ? Pause(VisitGap / 2, VisitGap * 1.5) : Math.Clamp(left / unseen, 2, VisitGap);
    }

    /// <summary>The next visit in turn that can start now, a panel not yet seen first; null when none can.</summary>
    private PanelVisit? NextVisit()
    {
        var all = PanelVisits.All;
        for (int i = 0; i < all.Count; i++)
        {
            var visit = all[(nextVisit + i) % all.Count];
            if (!visits.Finished.Contains(visit.Name) && visit.CanStart(hands))
            {
                nextVisit = (nextVisit + i + 1) % all.Count;
                return visit;
            }
        }

        for (int i = 0; i < all.Count; i++)
        {
            var visit = all[(nextVisit + i) % all.Count];
            if (visit.CanStart(hands))
            {
                nextVisit = (nextVisit + i + 1) % all.Count;
                return visit;
            }
        }

        return null;
    }

    /// <summary>Keeps syncing until nothing is waiting or on its way, then asks the server for its books.</summary>
    private void Sync(double now)
    {
        if (now - phaseStart > SyncSeconds)
        {
            Finish("the last sync did not complete");
            return;
        }

        if (now < nextAction || !InGame(out var player))
        {
            return;
        }

        if (AnswerDialog())
        {
            nextAction = now + Pause(0.4, 1.0);
            return;
        }

        nextAction = now + 0.5;
        // A claim still on its way brings its tip first, and a reward taken lands before the last sync and the
        // check: the balance shown must already hold every payout.
        if (Game.Features.Rewards.RewardTipController.InFlight > 0 ||
            APIManager.Shared().listAPIRequest.Any(static r => r.requestRoutine != null && APIManager.PayingPaths.Contains(r.Path)))
        {
            return;
        }

        if (holding)
        {
            // A fresh login after "重试" lets time run again.
            GameTool.PauseGame();
        }

        var machine = player.mStateMachine;
        if (machine == null || player.syncRquest != null)
        {
            return;
        }

        if (machine.mStateChange.HasChange() || machine.mLastChanges.Count > 0)
        {
            player.SyncStateToServer(null);
            return;
        }

        SendCheck(player, now);
    }

    private void SendCheck(PlayerManager player, double now)
    {
        var machine = player.mStateMachine!;
        Enter(Phase.Checking, now);
        checkInFlight = true;
        checkAttempts++;
        checkSentAt = machine.mStateChange.GetChangeIndex();
        var request = APIManager.Shared().CreateRequest("dev/check", "post");
        request.AddSuccessedHandler(data => OnCheck(ServerBooks.From(data), now, ServerTotals.From(data)));
        request.AddFailedHandler((code, _, msg) =>
        {
            checkInFlight = false;
            Log.Warning($"bot: check failed ({code} {msg}); asking again");
            Retry(now);
        });
        request.Send(5, true);
    }

    private void OnCheck(ServerBooks? server, double sentAt, ServerTotals? totals = null)
    {
        checkInFlight = false;
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        if (server == null || machine == null)
        {
            Retry(sentAt);
            return;
        }

        // Play that went on while the question was out (a refill, a timed ball) needs one more round.
        int index = machine.mStateChange.GetChangeIndex();
        var client = new ClientBooks(index, machine.mLastChanges.Count, machine.mStateChange.HasChange(),
            player.GetPlayerCoin(), player.GetPlayerToken(), shown is { } seen && seen.Index == index ? (seen.Money, seen.Chips) : null,
            ledger.CashOutsShown, ledger.CashOutsAsked);
        if (client.ChangeIndex != checkSentAt || client.OpenChanges || client.PendingSections > 0)
        {
            Retry(sentAt);
            return;
        }

        // Cash-outs count from the books' first run, as the bot's own counts do.
        var faults = BotCheck.Compare(client, server with { CashOuts = server.CashOuts - (ledger.Baseline?.CashOuts ?? 0) });
        if (totals == null)
        {
            faults.Add("the server's figures could not be read");
        }
        else
        {
            var (missing, figures) = ledger.Check(totals);
            faults.AddRange(missing);
            Console.WriteLine("books: " + figures);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"balances: player {client.Money}/{client.Chips}, server {server.Money}/{server.Chips}, ledger {server.LedgerMoney}/{server.LedgerChips}; cash-outs asked {client.PayoutsSent}, shown {client.PayoutsShown}, server {server.CashOuts - (ledger.Baseline?.CashOuts ?? 0)}"));
        }

        Finish(faults.Count == 0 ? null : string.Join("; ", faults), client);
    }

    private void Retry(double sentAt)
    {
        if (checkAttempts >= 20)
        {
            Finish("the check could not be made");
            return;
        }

        Enter(Phase.Syncing, clock.Elapsed.TotalSeconds);
        nextAction = sentAt + 1;
    }

    private void Finish(string? why, ClientBooks? client = null)
    {
        failure = why;
        phase = Phase.Done;
        var player = PlayerManager.Shared();
        decimal money = (client?.Money ?? player.GetPlayerCoin()) - (startMoney ?? 0m);
        decimal chips = (client?.Chips ?? player.GetPlayerToken()) - (startChips ?? 0m);
        Summary = string.Create(CultureInfo.InvariantCulture,
            $"bot: balls {tally.Balls}, hits {tally.Hits}, syncs {Syncs}, lost connections {LostConnections}, payouts {payouts.Shown}, money {Signed(money)}, chips {Signed(chips)}, check {(why == null ? "ok" : "failed: " + why)}");
        Console.WriteLine(Summary);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot visits: done {visits.Made}, given up {visits.GivenUp}; panels visited {visits.Finished.Count} of {PanelVisits.All.Count}: {string.Join(", ", visits.Finished)}"));
    }

    /// <summary>The balances on the screen while changes wait for the server, with the last change they include.</summary>
    private void NoteShown()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        if (machine != null && (machine.mStateChange.HasChange() || machine.mLastChanges.Count > 0))
        {
            shown = (machine.mStateChange.GetChangeIndex(), player.GetPlayerCoin(), player.GetPlayerToken());
        }
    }

    private static string Signed(decimal d) => (d < 0 ? "" : "+") + d.ToString(CultureInfo.InvariantCulture);

    private void Enter(Phase next, double now)
    {
        phase = next;
        phaseStart = now;
    }

    /// <summary>The game is past its boot screen, logged in, with a board to play on.</summary>
    private static bool InGame(out PlayerManager player)
    {
        player = PlayerManager.Shared();
        if (!APIManager.Shared().GetLoginSuccess() || player.mStateMachine == null)
        {
            return false;
        }

        var login = LoginManager.Instance;
        return login == null || !login.IsCanvasEnable();
    }

    /// <summary>Counts what the change log booked: the open section, and the closed ones still waiting.</summary>
    private void CountBooked()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null)
        {
            return;
        }

        foreach (var shot in machine.mLastChanges)
        {
            tally.See(shot.mBeginIndex, shot.mCommand);
        }

        var open = machine.mStateChange;
        if (open.HasChange())
        {
            var records = open.changes;
            if (open.CurrentRecord is { Length: > 0 } current)
            {
                records.Add(current);
            }

            tally.See(open.mBeginShot.mChangeIndex, string.Join(',', records));
        }
    }

    /// <summary>The dialog on top gets its offer taken, or now and then closed; false when no dialog is open.</summary>
    private bool AnswerDialog()
    {
        // The host's own screens lie over everything: its question is answered first, mostly yes.
        if (hands.FindButton(static b => b.GameObject.Path.StartsWith(HostScreens, StringComparison.Ordinal), panelsOnly: false) is { } host)
        {
            var yes = random.NextDouble() < 0.85
                ? hands.FindButton(static b => b.GameObject.Path.StartsWith(HostScreens, StringComparison.Ordinal) && b.GameObject.Name == "btn_sure", panelsOnly: false)
                : null;
            hands.Press(yes ?? host);
            return true;
        }

        if (GameSeams.Panels is not { HasOpenPanel: true })
        {
            return false;
        }

        Button? choice = null;
        if (random.NextDouble() < 0.85)
        {
            foreach (var name in TakeOffer)
            {
                choice = hands.FindButton(b => b.GameObject.Name == name, panelsOnly: true);
                if (choice != null)
                {
                    break;
                }
            }
        }

        choice ??= hands.FindButton(static b => b.GameObject.Name == "btn_close", panelsOnly: true);
        // Panels closed by a touch trigger rather than a button: a player closes those too.
        if (choice == null && (hands.Press("btn_close") || hands.Press("btn_back")))
        {
            return true;
        }

        choice ??= hands.FindButton(static _ => true, panelsOnly: true);
        if (choice != null)
        {
            hands.Press(choice);
        }

        return true;
    }

    // The partner login's box for an unreadable answer says "确认" instead: the same way back.
    private Button? FindRetry() =>
        hands.FindButton(static b => b.GameObject.GetComponentInChildren<Text>()?.Content is { } label &&
                                     (label == RetryLabel || (label == ConfirmLabel && b.GameObject.Path.Contains("/" + UIPanelName.UI_PANEL_TIPS + "/", StringComparison.Ordinal)
                                                              && UIPanelManager.Instance.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS)?.text?.Content == NetworkTitle)),
            panelsOnly: false);

    /// <summary>A random point over the board, in screen pixels, where a finger would drop a ball.</summary>
    private Vector2 BoardPoint()
    {
        float scale = GameSceneController.GetFitScale();
        float x = (float)((random.NextDouble() * 900) - 450);
        float y = (float)((random.NextDouble() * 500) - 200);
        return new Vector2((Screen.Width * 0.5f) + (x * scale), (Screen.Height * 0.5f) + (y * scale));
    }

    private static bool BallsInFlight()
    {
        foreach (var root in SceneManager.ActiveScene.Roots)
        {
            if (root.ActiveInHierarchy && root.GetComponentInChildren<BallController>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private double Pause(double min, double max) => min + (random.NextDouble() * (max - min));
}
