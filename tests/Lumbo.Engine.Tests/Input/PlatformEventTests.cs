/*
 * Checks two services fed by the platform: install ids kept in a settings store, and pause, focus
 * and quit events passed on to components. The id test swaps stores to imitate a restart, another
 * install and a damaged value. The event test raises changes, some of them twice, and compares a
 * journal shared by an active and an inactive listener.
 */
using Lumbo.Engine;
using Lumbo.Engine.Tests.Settings;

namespace Lumbo.Engine.Tests.Pointers;

public sealed class PlatformEventTests : WorldTest, IDisposable
{
    /// <summary>
    /// The store is static, so it is cleared after each test to keep it from reaching the next one.
    /// </summary>
    public void Dispose() => DeviceInfo.Store = null;

    private static string Id(string key) => key == DeviceInfo.DeviceIdKey ? DeviceInfo.DeviceUniqueIdentifier : DeviceInfo.AdvertisingId;

    [Theory]
    [InlineData(DeviceInfo.DeviceIdKey, "^[0-9a-f]{32}$")]
    [InlineData(DeviceInfo.AdvertisingIdKey, "^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    public void Each_install_id_is_made_once_and_survives_a_restart(string key, string form)
    {
        using var folder = new TempFolder();
        DeviceInfo.Store = SettingsStore.Open(folder.Path);
        var id = Id(key);
        Assert.Matches(form, id);
        // The same string instance must come back, not merely an equal one, so a repeated read
        // does not build a new string.
        Assert.Same(id, Id(key));
        // The two ids differ in form as well, so dashes are removed to compare the digits
        // themselves.
        Assert.NotEqual(DeviceInfo.DeviceUniqueIdentifier.Replace("-", ""), DeviceInfo.AdvertisingId.Replace("-", ""));

        // A new process reads the stored id back.
        DeviceInfo.Store = SettingsStore.Open(folder.Path);
        Assert.Equal(id, Id(key));

        // Another install, or a damaged value, gets a fresh one.
        var other = SettingsStore.InMemory();
        other.SetString(key, "not an id");
        DeviceInfo.Store = other;
        var fresh = Id(key);
        Assert.NotEqual(id, fresh);
        // The value that did not parse has been replaced in the store, so the fresh id lasts from
        // now on.
        Assert.Equal(fresh, other.GetString(key));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_components_once_per_change()
    {
        var journal = new List<string>();
        var root = new GameObject("Global");
        root.AddComponent<Listener>().Journal = journal;
        var hidden = new GameObject("hidden", root);
        hidden.AddComponent<Listener>().Journal = journal;
        // Both listeners write to the same journal, so an event that reached the inactive one
        // would show up as an extra line.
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

        // The repeated pause and quit calls leave no entry, because only a change of state is
        // passed on.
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
