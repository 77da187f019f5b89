namespace Lumbo.Engine;

/// <summary>
/// A player of named animations on one track, for animated buttons and boxes: set an animation by name to play
/// once, a number of times or endlessly, stop it (optionally back on its first frame), and hear each completed
/// pass. Animated values are remembered from before the first animation touched them, so the setup pose can be
/// put back.
/// </summary>
public sealed class SkeletonAnimation : Component, IClipListener
{
    private readonly List<AnimationClip> animations = new();
    private readonly List<(GameObject Target, AnimatedProperty Property, float Value)> setupPose = new();
    private readonly ClipPlayer player = new();
    private bool playing;

    /// <summary>Raised each time a pass of the playing animation completes (every loop of an endless one), with its name.</summary>
    public event Action<SkeletonAnimation, string>? Completed;

    /// <summary>Raised for each named event the playing animation passes.</summary>
    public event Action<SkeletonAnimation, string>? EventRaised;

    public IReadOnlyList<AnimationClip> Animations => animations;

    /// <summary>The animation on the track (playing or stopped on a frame), or null.</summary>
    public string? AnimationName => player.Clip?.Name;

    public bool IsPlaying => playing && player.Clip != null && !player.Finished;

    /// <summary>Passes completed since the animation was set.</summary>
    public int CompletedLoops => player.PassesDone;

    /// <summary>Seconds into the current pass.</summary>
    public float Time => (float)player.Local;

    public float TimeScale { get; set; } = 1f;

    public bool UnscaledTime { get; set; }

    public SkeletonAnimation Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        animations.RemoveAll(a => a.Name == clip.Name);
        animations.Add(clip);
        return this;
    }

    public AnimationClip? FindAnimation(string? name)
    {
        foreach (var a in animations)
        {
            if (a.Name == name)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>Plays the animation on the track, looping or once; false (and nothing changes) when there is none of that name.</summary>
    public bool SetAnimation(string name, bool loop) => Play(name, loop ? 0 : 1);

    /// <summary>Plays the animation <paramref name="times"/> times, or endlessly for 0.</summary>
    public bool Play(string name, int times = 0)
    {
        if (FindAnimation(name) is not { } clip)
        {
            return false;
        }

        Remember(clip);
        player.Start(clip, times);
        playing = true;
        clip.Sample(GameObject, 0);
        return true;
    }

    /// <summary>Stops on the current frame, or with <paramref name="rewind"/> on the animation's first frame.</summary>
    public void Stop(bool rewind = false)
    {
        playing = false;
        if (rewind && player.Clip is { } clip)
        {
            player.Start(clip, player.Passes);
            clip.Sample(GameObject, 0);
        }
    }

    /// <summary>Empties the track: nothing plays and nothing is posed.</summary>
    public void ClearTracks()
    {
        playing = false;
        player.Stop();
    }

    /// <summary>Puts every animated value back to what it was before any animation touched it.</summary>
    public void SetToSetupPose()
    {
        foreach (var (target, property, value) in setupPose)
        {
            if (!target.IsDestroyed)
            {
                AnimationTargets.Write(target, property, value);
            }
        }
    }

    /// <summary>Advances by <paramref name="seconds"/> (the frame does this; call it to drive the player by hand).</summary>
    public void Advance(float seconds)
    {
        if (!playing || player.Clip is not { } clip)
        {
            return;
        }

        var version = player.Version;
        player.Advance(seconds * TimeScale, this);
        if (player.Version == version && player.Clip == clip)
        {
            clip.Sample(GameObject, (float)player.Local);
        }
    }

    void IClipListener.OnClipEvent(AnimationClip clip, string name) => Raise(EventRaised, name);

    void IClipListener.OnPassEnd(AnimationClip clip)
    {
        // The last frame is shown before anyone hears of the end.
        clip.Sample(GameObject, clip.Length);
        Raise(Completed, clip.Name);
    }

    protected override void LateUpdate() => Advance((float)player.FrameDelta(UnscaledTime));

    private void Remember(AnimationClip clip)
    {
        // On every play: by index, as a foreach over the list's interface would box its enumerator.
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Resolve(GameObject) is not { } target)
            {
                continue;
            }

            var known = false;
            foreach (var s in setupPose)
            {
                if (s.Target == target && s.Property == track.Property)
                {
                    known = true;
                    break;
                }
            }

            if (!known)
            {
                setupPose.Add((target, track.Property, AnimationTargets.Read(target, track.Property)));
            }
        }
    }

    private void Raise(Action<SkeletonAnimation, string>? handler, string name) => ClipEvents.Raise(this, handler, name);
}
