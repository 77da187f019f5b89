using System.Diagnostics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Net;

/// <summary>Client tests touch the process-wide world, the settings and the seams: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientWorldCollection
{
    public const string Name = "ClientWorld";
}

/// <summary>
/// A fresh world with an in-memory store, recording seams and a scripted host, pointed at one server. Dispose
/// at the end of the test.
/// </summary>
internal sealed class ClientWorld : IDisposable
{
    public const string Key = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3y12";

    private readonly IDisposable storeScope;
    private readonly List<Exception> faults = new();

    public const string AppKey = "AppKey0123456789";
    public const string Secret = "S3cretS3cretS3cretS3cretS3cret12";

    public ClientWorld(string serverUrl, string key = Key, SettingsStore? store = null, string reportUrl = "http://127.0.0.1:9/")
    {
        World.Reset();
        Store = store ?? SettingsStore.InMemory();
        storeScope = DataManager.UseStore(Store);
        GameContext.Current.Settings = new ClientSettings
        {
            ServerUrl = serverUrl, SigningKey = key, ReportUrl = reportUrl, ReportAppKey = AppKey, ReportSecret = Secret,
        };
        GameContext.Current.Host = Host;
        GameContext.Current.Boot = Boot;
        GameContext.Current.Panels = Panels;
        GameContext.Current.PlayField = Field;
        Boot.RunLostConnectSteps = false;
        World.Fault += faults.Add;
        GameContext.Current.TimeoutScale = 1.0;
    }

    public SettingsStore Store { get; }

    public ScriptedHost Host { get; } = new();

    public RecordingBootScreen Boot { get; } = new();

    public RecordingPanelHost Panels { get; } = new();

    public RecordingPlayField Field { get; } = new();

    /// <summary>Exceptions the loop caught; a client that handles bad input well leaves this empty.</summary>
    public IReadOnlyList<Exception> Faults => faults;

    public static APIManager Api => APIManager.Shared();

    /// <summary>Runs zero-length frames until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    public static void Until(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "condition not reached in time");
            // Wait for a completion to arrive rather than spinning frames.
            SpinWait.SpinUntil(() => World.Current.MainThread.PendingCount > 0, 5);
            GameLoop.Step(0);
        }
    }

    public void Dispose()
    {
        World.Fault -= faults.Add;
        GameContext.Current.TimeoutScale = 1.0;
        storeScope.Dispose();
        World.Reset();
        GameContext.Current.Settings = ClientSettings.Empty;
        GameContext.Current.Host = NullHost.Instance;
    }
}
