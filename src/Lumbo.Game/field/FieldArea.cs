using System.Runtime.CompilerServices;
using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>
/// One area of the play field (grid, balls, effects, party, pots, feedback, the ad skill's side). It keeps its own
/// state; what it schedules is owned by the field's component, so a new login cancelling the field's calls
/// cancels the area's too.
/// </summary>
public abstract class FieldArea
{
    protected FieldArea(GameCanvasController canvas) => this.canvas = canvas;

    protected readonly GameCanvasController canvas;

    protected GameObject GameObject => canvas.GameObject;

    protected bool IsDestroyed => canvas.IsDestroyed;

    protected RandomSource mRandom => canvas.mRandom;

    protected BoardGrid Grid => canvas.Grid;

    protected FieldFeedback Feedback => canvas.Feedback;

    protected FieldBalls Balls => canvas.Balls;

    protected FieldParty Party => canvas.Party;

    protected GameObject? Find(
        string path,
        [CallerMemberName] string caller = "",
        [CallerFilePath] string file = "",
        [CallerLineNumber] int line = 0) =>
        canvas.Find(path, caller, file, line);

    protected ScheduledCall Invoke(Action action, float delay) => canvas.Invoke(action, delay);

    protected ScheduledCall InvokeUnscaled(Action action, float delay) => canvas.InvokeUnscaled(action, delay);

    protected ScheduledCall InvokeRepeating(Action action, float delay, float rate) => canvas.InvokeRepeating(action, delay, rate);

    /// <summary>Looks up the area's part of the scene; runs once, when the field wakes.</summary>
    internal virtual void Bind()
    {
    }
}
