/*
 * Starts the game through its bootstrap, reads the settings, seams and singletons back through
 * their static accessors, then resets the world and expects the defaults again. A second test
 * scans the game assembly by reflection for static properties whose value would outlive such a
 * reset.
 */
using System.Reflection;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.App;

/// <summary>The game's settings and seams belong to the world: the bootstrap sets them once, a new world drops them.</summary>
public sealed class GameContextTests : SceneStaticsTest
{
    [Fact]
    public void The_bootstrap_sets_every_setting_once_and_a_new_world_starts_from_the_defaults()
    {
        var host = new ScriptedHost();
        var settings = new ClientSettings { ServerUrl = "http://127.0.0.1:9/" };
        GameBootstrap.Start(new GameBootstrapOptions { Settings = settings, Host = host, Debug = true, CacheDirectory = "/tmp/lumbo-context" });
        // Kept from before the reset, to show at the end that the new world hands out a different
        // manager.
        var player = PlayerManager.Shared();

        Assert.Same(settings, ConstantsTool.Settings);
        Assert.Same(host, NativeUtilManager.Host);
        // The single Debug option turns on both flags.
        Assert.True(ConstantsTool.IsDebug && Debuger.EnableLog);
        Assert.Equal("/tmp/lumbo-context", ImageLoadManager.CacheDirectory);
        Assert.NotNull(GameSeams.Panels);
        Assert.NotNull(GameSeams.Boot);
        Assert.NotNull(LoginManager.Instance);
        Assert.NotNull(CanvasController.Instance);
        // A second start in the same world is refused, even with empty options.
        Assert.Throws<InvalidOperationException>(() => GameBootstrap.Start(new GameBootstrapOptions()));

        World.Reset();
        Assert.Same(ClientSettings.Empty, ConstantsTool.Settings);
        Assert.Same(NullHost.Instance, NativeUtilManager.Host);
        Assert.False(ConstantsTool.IsDebug || Debuger.EnableLog);
        Assert.Null(GameSeams.Panels);
        Assert.Null(GameSeams.Boot);
        Assert.Null(LoginManager.Instance);
        Assert.Null(CanvasController.Instance);
        Assert.Null(Toast.instance);
        Assert.NotSame(player, PlayerManager.Shared());
    }

    /// <summary>
    /// A property is reported only if it has a setter, private ones included, and a matching
    /// k__BackingField, the hidden field where an auto-property stores its value. A static property
    /// whose setter forwards to the context has no such field and passes. DeclaredOnly keeps a
    /// property from being listed again under derived types.
    /// </summary>
    [Fact]
    public void No_static_setting_of_the_game_can_be_set_from_outside_its_world()
    {
        // A static auto-property keeps its value across worlds; what the game is started with lives in its context.
        var settable = typeof(GameBootstrap).Assembly.GetTypes()
            .SelectMany(t => t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(p => p.SetMethod != null && t.GetField($"<{p.Name}>k__BackingField", BindingFlags.Static | BindingFlags.NonPublic) != null)
                .Select(p => $"{t.FullName}.{p.Name}"))
            .ToList();
        Assert.Empty(settable);
    }
}
