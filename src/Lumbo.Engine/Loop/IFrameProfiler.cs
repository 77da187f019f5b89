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

    /// <summary>One delayed call or one routine's step, inside <see cref="Delays"/>, by its owner.</summary>
    Delayed,

    /// <summary>One contact handler's call, inside <see cref="FixedStepped"/>.</summary>
    Contact,
    LateUpdate,
    Teardown,
}

/// <summary>
/// Told where a frame's time goes: each part, and each component's call within it. Calls nest: a contact handler
/// inside the physics step, a delayed call inside the delays. For benchmarks; a world without one pays a null
/// check per call.
/// </summary>
public interface IFrameProfiler
{
    /// <param name="component">The component being called, or null for a part that is not one component's.</param>
    void Begin(FramePart part, Component? component);

    void End();
}
