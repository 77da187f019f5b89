namespace Lumbo.Server.Game;

/// <summary>How many letters each reserve queue holds after every answer.</summary>
/// <remarks>
/// The client syncs when a queue is half used and looks once a second, so half a queue must last a second and a
/// sync's round trip at the fastest honest play. Balls land in the pots at up to 8 a second in measured bursts
/// (10 allowed for): 30 letters, half the jar queue, last three seconds of that.
/// </remarks>
public sealed class QueueTargets
{
    public int Jar { get; set; } = 60;
    public int JarFruit { get; set; } = 30;
    public int Skill { get; set; } = 10;
    public int SlotsCommon { get; set; } = 20;
    public int SlotsAd { get; set; } = 20;
    public int Fruit1 { get; set; } = 10;
    public int Fruit2 { get; set; } = 10;
    /// <summary>Two letters per super spin, so this is rounded up to an even number.</summary>
    public int SuperSlots { get; set; } = 20;
}
