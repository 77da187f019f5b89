using Lumbo.Engine;
using Lumbo.Engine.Tests.Settings;

namespace Lumbo.Engine.Tests.Pointers;

public sealed class PlatformEventTests : WorldTest, IDisposable
{
    public void Dispose() => DeviceInfo.Store = null;

    [Fact]
    public void The_device_id_is_made_once_per_install_and_survives_a_restart()
    {
        using var folder = new TempFolder();
        DeviceInfo.Store = SettingsStore.Open(folder.Path);
        var id = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Same(id, DeviceInfo.DeviceUniqueIdentifier);

        // A new process reads the stored id back.
        DeviceInfo.Store = SettingsStore.Open(folder.Path);
        Assert.Equal(id, DeviceInfo.DeviceUniqueIdentifier);

        // Another install, or a damaged value, gets a fresh one.
        var other = SettingsStore.InMemory();
        other.SetString(DeviceInfo.DeviceIdKey, "not an id");
        DeviceInfo.Store = other;
        var fresh = DeviceInfo.DeviceUniqueIdentifier;
        Assert.NotEqual(id, fresh);
        Assert.Equal(fresh, other.GetString(DeviceInfo.DeviceIdKey));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_components_once_per_change()
    {
        var journal = new List<string>();
        var root = new GameObject("Global");
        root.AddComponent<Listener>().Journal = journal;
        var hidden = new GameObject("hidden", root);
        hidden.AddComponent<Listener>().Journal = journal;
        hidden.SetActive(false);
        var heard = new List<bool>();
        Action<bool> onPause = heard.Add;
        AppLifecycle.Paused += onPause;
        try
        {
            AppLifecycle.RaisePause(true);
            AppLifecycle.RaisePause(true);
            AppLifecycle.RaiseFocus(false);
            AppLifecycle.RaisePause(false);
            AppLifecycle.RaiseQuit();
            AppLifecycle.RaiseQuit();
        }
        finally
        {
            AppLifecycle.Paused -= onPause;
        }

        Assert.Equal(["pause True", "focus False", "pause False", "quit"], journal);
        Assert.Equal([true, false], heard);
        Assert.True(AppLifecycle.IsQuitting);
    }

    private sealed class Listener : Component, IApplicationPauseHandler, IApplicationFocusHandler, IApplicationQuitHandler
    {
        public List<string> Journal { get; set; } = new();

        public void OnApplicationPause(bool paused) => Journal.Add("pause " + paused);

        public void OnApplicationFocus(bool focused) => Journal.Add("focus " + focused);

        public void OnApplicationQuit() => Journal.Add("quit");
    }
}
