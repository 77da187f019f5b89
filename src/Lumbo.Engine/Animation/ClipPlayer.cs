namespace Lumbo.Engine;

/// <summary>Told of a playing clip's events and pass ends.</summary>
internal interface IClipListener
{
    void OnClipEvent(AnimationClip clip, string name);

    void OnPassEnd(AnimationClip clip);
}

internal static class ClipEvents
{
    /// <summary>Tells one handler of a clip event; a handler that throws is reported and does not stop the clip.</summary>
    public static void Raise<T>(T sender, Action<T, string>? handler, string name)
        where T : class
    {
        if (handler == null)
        {
            return;
        }

        try
        {
            handler(sender, name);
        }
        catch (Exception ex)
        {
            World.ReportException(ex, $"{sender} animation event");
        }
    }
}

/// <summary>
/// Plays one clip: keeps the time, runs the events the time passes and reports each finished pass. A pass ends
/// on the frame its time reaches the clip's length; a clip that ends holds its last frame.
/// </summary>
internal sealed class ClipPlayer
{
    private const double Epsilon = TimeState.Epsilon;

    private double cursor = -1;

    internal AnimationClip? Clip { get; private set; }

    /// <summary>Passes to play; 0 for no end.</summary>
    internal int Passes { get; private set; }

    internal int PassesDone { get; private set; }

    /// <summary>Seconds into the current pass.</summary>
    internal double Local { get; private set; }

    internal bool Finished { get; private set; }

    /// <summary>Changes whenever a clip is started, so a callback that starts another can be noticed.</summary>
    internal int Version { get; private set; }

    internal double NormalizedTime
    {
        get
        {
            if (Clip == null)
            {
                return 0;
            }

            var length = Clip.Length;
            return length > 0 ? PassesDone + (Local / length) : (Finished ? 1 : 0);
        }
    }

    /// <summary>The frame the clip was started in: it first moves in the next frame.</summary>
    internal int StartFrame { get; private set; } = -1;

    /// <summary>The frame time to advance by: none in the frame the clip started.</summary>
    internal double FrameDelta(bool unscaled)
    {
        var time = World.Current.Time;
        return time.FrameCount == StartFrame ? 0 : unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
    }

    internal void Start(AnimationClip? clip, int passes, double normalizedTime = 0)
    {
        StartFrame = World.Current.Time.FrameCount;
        Clip = clip;
        Passes = Math.Max(0, passes);
        PassesDone = 0;
        Finished = false;
        Version++;
        var length = clip?.Length ?? 0;
        Local = length > 0 ? Math.Clamp(normalizedTime, 0, 1) * length : 0;
        cursor = Local > 0 ? Local : -1;
    }

    internal void Stop()
    {
        Clip = null;
        Finished = false;
        Version++;
    }

    internal void Advance(double dt, IClipListener listener)
    {
        var clip = Clip;
        if (clip == null || Finished || dt < 0)
        {
            return;
        }

        var version = Version;
        var length = clip.Length;
        var local = Local + dt;
        while (true)
        {
            if (local < length - Epsilon)
            {
                Local = local;
                RunEvents(clip, local, listener, version);
                return;
            }

            Local = length;
            if (!RunEvents(clip, length, listener, version))
            {
                return;
            }

            PassesDone++;
            var last = Passes > 0 && PassesDone >= Passes;
            if (last || length <= Epsilon)
            {
                // A clip of no length ends at once even when it loops, so that a frame always ends.
                Finished = true;
            }

            listener.OnPassEnd(clip);
            if (Version != version || Finished)
            {
                return;
            }

            local = Math.Max(0, local - length);
            Local = 0;
            cursor = -1;
        }
    }

    /// <returns>False when a handler started another clip.</returns>
    private bool RunEvents(AnimationClip clip, double upTo, IClipListener listener, int version)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > cursor && e.Time <= upTo + Epsilon)
            {
                cursor = e.Time;
                listener.OnClipEvent(clip, e.Name);
                if (Version != version)
                {
                    return false;
                }
            }
        }

        cursor = Math.Max(cursor, upTo);
        return true;
    }
}
