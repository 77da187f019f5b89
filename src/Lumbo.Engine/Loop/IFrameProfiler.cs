namespace Lumbo.Engine;

/// <summary>The parts of a frame, in the order they run.</summary>
public enum FramePart
{
    /// <summary>Completions posted from other threads (network answers, host callbacks).</summary>
    Completions,
    Start,
    FixedUpdate,

    /// <summary>What runs after each fixed step's components: the physics step.</summary>
    FixedStepped,
    Update,

    /// <summary>Due delayed calls and routines.</summary>
    Delays,
    LateUpdate,
    Teardown,
}

/// <summary>
/// Told where a frame's time goes: each part, and each component's call within it. For benchmarks; a world without
/// one pays a null check per call.
/// </summary>
public interface IFrameProfiler
{
    /// <param name="component">The component being called, or null for a part that is not one component's.</param>
    void Begin(FramePart part, Component? component);

    void End();
}
