using Lumbo.Engine;

namespace Lumbo.Desktop.Tests.Render;

/// <summary>Render tests share the process-wide world and screen size, so they run one at a time on a fresh world.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderWorld
{
    public const string Name = "Desktop render world";
}

[Collection(RenderWorld.Name)]
public abstract class RenderWorldTest : IDisposable
{
    protected RenderWorldTest() => World.Reset();

    public virtual void Dispose() => World.Reset();
}
