using Lumbo.Engine;

namespace Lumbo.Game.Tests.App;

/// <summary>
/// Tests that use the scene, the message bus or the manager singletons (process-wide statics) join this
/// collection: they run one at a time, and each starts on a fresh world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Scene statics";
}

/// <summary>Base of tests in <see cref="SingletonCollection"/>: resets the world before each test.</summary>
[Collection(SingletonCollection.Name)]
public abstract class SceneStaticsTest
{
    protected SceneStaticsTest()
    {
        World.Reset();
    }
}
