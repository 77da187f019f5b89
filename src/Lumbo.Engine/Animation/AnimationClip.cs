namespace Lumbo.Engine;

/// <summary>What an animation track drives on its object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,

    /// <summary>Both plane axes of the scale at once.</summary>
    Scale,

    /// <summary>Rotation about the view axis, in degrees.</summary>
    Rotation,
    ColorR,
    ColorG,
    ColorB,
    Alpha,

    /// <summary>The object's activity: shown while the value is 0.5 or more.</summary>
    Active,
}

/// <summary>How a track moves between its keys.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Eases in and out of every key.</summary>
    Smooth,
}

/// <summary>
/// A named animation with a length: keyed tracks over transform, colour and activity, sprite frames, and named
/// events. A clip without tracks is a timed state for content that draws itself from the state's name and time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<SpriteTrack> spriteTracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip's length must be zero or more seconds.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Plays round and round until something else is played.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    public IReadOnlyList<SpriteTrack> SpriteTracks => spriteTracks;

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds a keyed track on the object at <paramref name="path"/> under the animated object ("" for itself).</summary>
    public AnimationClip Curve(string path, AnimatedProperty property, KeyInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        tracks.Add(new AnimationTrack(path, property, interpolation, keys));
        return this;
    }

    public AnimationClip Curve(AnimatedProperty property, params (float Time, float Value)[] keys) =>
        Curve(string.Empty, property, KeyInterpolation.Linear, keys);

    /// <summary>Shows the sprites in turn, each for <paramref name="frameTime"/> seconds from the start.</summary>
    public AnimationClip Sprites(string path, float frameTime, params string[] spriteNames)
    {
        ArgumentNullException.ThrowIfNull(spriteNames);
        var frames = new (float, string)[spriteNames.Length];
        for (var i = 0; i < spriteNames.Length; i++)
        {
            frames[i] = (i * frameTime, spriteNames[i]);
        }

        spriteTracks.Add(new SpriteTrack(path, frames));
        return this;
    }

    /// <summary>Raises a named event when playback passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        events.Add(new AnimationEvent(Math.Clamp(time, 0, Length), name));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds into the pass onto <paramref name="root"/> and its children.</summary>
    public void Sample(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var track in tracks)
        {
            if (track.Resolve(root) is { IsDestroyed: false } target)
            {
                AnimationTargets.Write(target, track.Property, track.Evaluate(time));
            }
        }

        foreach (var track in spriteTracks)
        {
            if (track.Resolve(root) is { IsDestroyed: false } target && track.FrameAt(time) is { } sprite)
            {
                AnimationTargets.WriteSprite(target, sprite);
            }
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : string.Empty)})";
}

/// <summary>A named moment in a clip.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>Keys of one property of one object.</summary>
public sealed class AnimationTrack
{
    private readonly (float Time, float Value)[] keys;

    internal AnimationTrack(string path, AnimatedProperty property, KeyInterpolation interpolation, (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }

        Path = path;
        Property = property;
        Interpolation = interpolation;
        this.keys = keys.OrderBy(static k => k.Time).ToArray();
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public KeyInterpolation Interpolation { get; }

    public float Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var i = 1;
        while (i < keys.Length && keys[i].Time <= time)
        {
            i++;
        }

        if (i == keys.Length)
        {
            return keys[^1].Value;
        }

        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        if (Interpolation == KeyInterpolation.Step || t1 <= t0)
        {
            return v0;
        }

        var u = (time - t0) / (t1 - t0);
        if (Interpolation == KeyInterpolation.Smooth)
        {
            u = u * u * (3 - (2 * u));
        }

        return v0 + ((v1 - v0) * u);
    }

    internal GameObject? Resolve(GameObject root) => Path.Length == 0 ? root : root.TryFind(Path);
}

/// <summary>Sprite frames of one object: each frame shows from its time until the next one's.</summary>
public sealed class SpriteTrack
{
    private readonly (float Time, string Sprite)[] frames;

    internal SpriteTrack(string path, (float Time, string Sprite)[] frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        this.frames = frames;
    }

    public string Path { get; }

    public IReadOnlyList<(float Time, string Sprite)> Frames => frames;

    public string? FrameAt(float time)
    {
        string? current = null;
        foreach (var (t, sprite) in frames)
        {
            if (t > time)
            {
                break;
            }

            current = sprite;
        }

        return current ?? (frames.Length > 0 ? frames[0].Sprite : null);
    }

    internal GameObject? Resolve(GameObject root) => Path.Length == 0 ? root : root.TryFind(Path);
}
