namespace Lumbo.Desktop.Bot;

/// <summary>
/// A visit the bot pays now and then during play to one feature's panel, as a player would: open it from its
/// button on the home screen, press things inside, close it. Each feature adds its own as a file under Visits/
/// and one line in <see cref="PanelVisits.All"/>.
/// </summary>
public abstract class PanelVisit
{
    /// <summary>Short name for the log ("menu", "drawer").</summary>
    public abstract string Name { get; }

    /// <summary>True when the visit can start now: its button is on the home screen.</summary>
    public virtual bool CanStart(BotHands hands) => true;

    /// <summary>True when the visit should start at the next chance rather than when its turn comes (a payout now possible).</summary>
    public virtual bool IsDue(BotHands hands) => false;

    /// <summary>
    /// The visit's steps, run one at a time: each press goes through <paramref name="hands"/>, each yield says
    /// what to wait for before the next. A visit that meets something it did not expect yields
    /// <see cref="VisitStep.GiveUp"/>; what it leaves open the bot answers as any other dialog.
    /// </summary>
    public abstract IEnumerable<VisitStep> Steps(BotHands hands);
}

/// <summary>What a visit waits for before its next step.</summary>
public readonly record struct VisitStep
{
    private VisitStep(double seconds, Func<bool>? until, string? what)
    {
        Seconds = seconds;
        Until = until;
        What = what;
    }

    /// <summary>Seconds to wait, or the longest wait for <see cref="Until"/>.</summary>
    public double Seconds { get; }

    public Func<bool>? Until { get; }

    /// <summary>What is awaited, or why the visit gave up; for the log.</summary>
    public string? What { get; }

    public bool GivesUp => Seconds < 0;

    /// <summary>A pause, as a player looking at the screen.</summary>
    public static VisitStep Wait(double seconds) => new(seconds, null, null);

    /// <summary>Waits until <paramref name="done"/> holds; the visit gives up after <paramref name="seconds"/>.</summary>
    public static VisitStep WaitFor(Func<bool> done, double seconds, string what) => new(seconds, done, what);

    /// <summary>Ends the visit here, with the reason in the log.</summary>
    public static VisitStep GiveUp(string why) => new(-1, null, why);
}
