using Lumbo.Engine;

namespace Lumbo.Desktop.Bot;

/// <summary>Plays one panel visit at a time, step by step, against the bot's clock.</summary>
public sealed class VisitRunner
{
    private IEnumerator<VisitStep>? steps;
    private PanelVisit? visit;
    private VisitStep current;
    private double due;

    public bool Busy => steps != null;

    /// <summary>Visits played to their end, and visits given up.</summary>
    public int Made { get; private set; }

    public int GivenUp { get; private set; }

    /// <summary>Names of the visits played to their end, each once, in the order first made.</summary>
    public IReadOnlyList<string> Finished => finished;

    private readonly List<string> finished = new();

    public void Start(PanelVisit next, BotHands hands, double now)
    {
        Stop(null);
        visit = next;
        steps = next.Steps(hands).GetEnumerator();
        Log.Info($"bot: visiting {next.Name} at {now:0.#} s");
        Advance(now);
    }

    /// <summary>Moves the visit on when what its step waits for has come; call once a frame.</summary>
    public void Step(double now)
    {
        if (steps == null)
        {
            return;
        }

        if (current.Until is { } until)
        {
            if (until())
            {
                Advance(now);
            }
            else if (now >= due)
            {
                Stop($"no {current.What} after {current.Seconds:0.#} s");
            }

            return;
        }

        if (now >= due)
        {
            Advance(now);
        }
    }

    /// <summary>Ends the running visit; with a reason it counts as given up.</summary>
    public void Stop(string? why)
    {
        if (steps == null)
        {
            return;
        }

        if (why != null)
        {
            GivenUp++;
            Log.Warning($"bot: visit {visit!.Name} given up: {why}");
        }

        steps.Dispose();
        steps = null;
        visit = null;
    }

    private void Advance(double now)
    {
        if (!steps!.MoveNext())
        {
            Made++;
            if (!finished.Contains(visit!.Name))
            {
                finished.Add(visit.Name);
            }

            Log.Info($"bot: visit {visit.Name} done");
            steps.Dispose();
            steps = null;
            visit = null;
            return;
        }

        current = steps.Current;
        if (current.GivesUp)
        {
            Stop(current.What);
            return;
        }

        due = now + current.Seconds;
        // A condition already met moves on at once, so a quick panel costs no frame.
        if (current.Until is { } until && until())
        {
            Advance(now);
        }
    }
}
