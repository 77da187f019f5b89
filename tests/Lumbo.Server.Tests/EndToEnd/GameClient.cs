using System.Diagnostics;
using Lumbo.Engine;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;
using Lumbo.Game.App;

namespace Lumbo.Server.Tests.EndToEnd;

/// <summary>The game client and the reference server share the process-wide world: one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "EndToEnd";
}

/// <summary>
/// The real client (request layer, login sequence, player manager, sync driver) against the reference server on
/// loopback, with a scripted host and recording seams. The client's device clock is the server's test clock, and
/// one game second moves both.
/// </summary>
internal sealed class GameClient : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumbo-e2e", Guid.NewGuid().ToString("N"));
    private IDisposable? storeScope;

    private GameClient(ServerFixture server)
    {
        Server = server;
        Directory.CreateDirectory(folder);
    }

    public ServerFixture Server { get; }

    public ScriptedHost Host { get; private set; } = new();

    public RecordingBootScreen Boot { get; private set; } = new();

    public RecordingPanelHost Panels { get; private set; } = new();

    public RecordingPlayField Field { get; private set; } = new();

    public List<Exception> Faults { get; } = new();

    public static PlayerManager Player => PlayerManager.Shared();

    public static APIManager Api => APIManager.Shared();

    public StateMachine Board => Player.mStateMachine!;

    public static async Task<GameClient> StartAsync(Action<ServerOptions>? configure = null) =>
        new(await ServerFixture.StartAsync(configure));

    /// <summary>A fresh process of the game: a new world over the same settings file, then the whole login.</summary>
    public void Launch(string ticket = "e2e-player")
    {
        storeScope?.Dispose();
        World.Reset();
        World.Fault += Faults.Add;
        storeScope = DataManager.UseStore(SettingsStore.Open(folder));
        GameContext.Current.Settings = new ClientSettings
        {
            ServerUrl = Server.Handle.BaseUrl,
            SigningKey = Server.Handle.SigningKey,
            ReportUrl = Server.Handle.ReportUrl,
            ReportAppKey = Server.Handle.ReportAppKey,
            ReportSecret = Server.Handle.ReportSecret,
        };
        Host = new ScriptedHost { Ticket = ticket };
        Boot = new RecordingBootScreen();
        Panels = new RecordingPanelHost();
        Field = new RecordingPlayField();
        GameContext.Current.Host = Host;
        GameContext.Current.Boot = Boot;
        GameContext.Current.Panels = Panels;
        GameContext.Current.PlayField = Field;
        Api.DeviceClock = () => Server.Clock.Seconds;
        NativeUtilManager.Shared();
        Host.Start();
        Until(() => NativeUtilManager.Shared().IGLOGIN != null);
        Api.UpgradeCheck();
        Until(() => Boot.FillCount == 100 || Boot.LostConnectCount > 0);
        Settle();
    }

    /// <summary>Zero-length frames until the condition holds (bounded in real time).</summary>
    public static void Until(Func<bool> condition, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "condition not reached in time");
            SpinWait.SpinUntil(() => World.Current.MainThread.PendingCount > 0, 5);
            GameLoop.Step(0);
        }
    }

    /// <summary>Until no request is waiting for a JSON answer.</summary>
    public static void Settle() => Until(() => Api.listAPIRequest.All(r => r.requestRoutine == null) && Player.syncRquest == null);

    /// <summary>One second on the server's clock and of game time.</summary>
    public void Second()
    {
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        GameLoop.Step(1.0);
        Settle();
    }

    /// <summary>Hits up to <paramref name="count"/> money blocks of the board; returns how many were hit.</summary>
    public int HitCoins(int count)
    {
        var board = Board;
        var hit = 0;
        for (var cell = 0; cell < StateMachine.CellCount && hit < count; cell++)
        {
            if (board.mDesktopStage[cell] == StateMachine.FrontCoin)
            {
                board.HitAt(SceneOf(board, cell));
                hit++;
            }
        }

        return hit;
    }

    /// <summary>Hits the first money block and refills its cell with a new one; 1 when there was one.</summary>
    public int HitAndRefill()
    {
        var board = Board;
        var cell = Array.IndexOf(board.mDesktopStage, StateMachine.FrontCoin);
        if (cell < 0)
        {
            return 0;
        }

        var scene = SceneOf(board, cell);
        board.HitAt(scene);
        board.FillAt(scene / 8, scene % 8, 1);
        return 1;
    }

    public long PlayerId()
    {
        return Server.Storage.InTransaction(store => store.ResolveToken(PlayerData.GetAuth(), Server.Clock.Seconds))
            ?? throw new InvalidOperationException("no player");
    }

    /// <summary>The server's balances and the sum of its ledger rows.</summary>
    public (decimal Money, decimal Chips, decimal LedgerMoney, decimal LedgerChips) Books(long player)
    {
        var (p, ledger) = Server.Storage.InTransaction(store => (store.Load(player)!, store.Ledger(player)));
        return (p.Money, p.Chips, ledger.Where(r => r.Currency == "money").Sum(r => r.Amount),
            ledger.Where(r => r.Currency == "chips").Sum(r => r.Amount));
    }

    /// <summary>The server's ledger rows of the player, oldest first.</summary>
    public List<(string Currency, decimal Amount, string Cause)> Ledger(long player)
    {
        return Server.Storage.InTransaction(store => store.Ledger(player));
    }

    public static int SceneOf(StateMachine board, int cell)
    {
        for (var row = 0; row < 7; row++)
        {
            for (var column = 0; column < 8; column++)
            {
                if (board.PositionToServerIndex[row][column] == cell)
                {
                    return (row * 8) + column;
                }
            }
        }

        throw new ArgumentOutOfRangeException(nameof(cell));
    }

    public void Dispose()
    {
        World.Reset();
        storeScope?.Dispose();
        GameContext.Current.Settings = ClientSettings.Empty;
        GameContext.Current.Host = NullHost.Instance;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
