using System.Diagnostics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.App.Scene;

/// <summary>
/// The game's whole scene as a player meets it: the shell, the play field with its bar, logged in to the home
/// screen, then every registered panel built and woken once. Dispose at the end of the test.
/// </summary>
internal sealed class WholeScene : IDisposable
{
    private readonly ClientStubServer stub;
    private readonly ClientWorld world;

    public WholeScene()
    {
        var script = new ClientScript();
        stub = new ClientStubServer(script.Answer);
        world = new ClientWorld(stub.BaseUrl);
        var boot = GameBootstrap.Start(new GameBootstrapOptions
        {
            Settings = ConstantsTool.Settings,
            Host = world.Host,
            StartHost = world.Host.Start,
            BuildContent = canvases => FieldContent.Build(canvases.gameCanvas),
        });
        var watch = Stopwatch.StartNew();
        while (boot.Login!.IsCanvasEnable())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "the boot never ended");
            GameLoop.Step(1.0 / 60);
        }

        var panels = UIPanelManager.Instance;
        foreach (var name in PanelRegistry.Names.ToList())
        {
            var panel = panels.GetUIPanel<UIPanelBase>(name);
            Assert.True(panel != null, "panel " + name + " was not built");
            if (!panel.GameObject.ActiveSelf)
            {
                // Opened as a player would, without the data an opener may hand it: what it looks up on showing
                // runs under the strict lookup.
                panels.ShowUI(name, []);
                GameLoop.RunFrames(2);
                panels.CloseAllUI();
                GameLoop.RunFrames(20);
            }

            // The rows a panel makes from its data once it has some: one of each, so that what they look up is here too.
            foreach (var field in panel.GetType().GetFields())
            {
                if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(Func<,>)
                    && field.FieldType.GetGenericArguments()[0] == typeof(GameObject) && field.GetValue(panel) is Delegate row)
                {
                    row.DynamicInvoke(panel.GameObject);
                }
            }
        }
    }

    /// <summary>Every object of the scene, inactive ones too, parents before children.</summary>
    public static List<GameObject> Objects()
    {
        var all = new List<GameObject>();
        void Walk(GameObject o)
        {
            if (o.IsDestroyed)
            {
                return;
            }

            all.Add(o);
            for (var i = 0; i < o.ChildCount; i++)
            {
                Walk(o.GetChild(i));
            }
        }

        foreach (var root in World.Current.ActiveScene.Roots)
        {
            Walk(root);
        }

        return all;
    }

    public void Dispose()
    {
        world.Dispose();
        stub.Dispose();
    }
}
