using System.Numerics;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// A named animation: tracks of keyframes over <see cref="Length"/> seconds, played once (ending at
/// rest) or looped. Clips are built in code; <see cref="Pop"/> and <see cref="Shake"/> are the game's
/// stock ones.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] tracks;

    public AnimationClip(string name, bool loop, params AnimationTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Loop = loop;
        this.tracks = tracks;
        float length = 0;
        foreach (var t in tracks)
        {
            length = MathF.Max(length, t.End);
        }
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds from the first to the last keyframe of any track.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>The pose at <paramref name="time"/> seconds into the clip (wrapped when it loops).</summary>
    public AnimationPose Sample(float time)
    {
        if (Loop && Length > 0)
        {
            time %= Length;
            if (time < 0)
            {
                time += Length;
            }
        }
        var offset = Vector3.Zero;
        var euler = Vector3.Zero;
        float scale = 1f;
        float textScale = 1f;
        foreach (var track in tracks)
        {
            float v = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.PositionX:
                    offset.X += v;
                    break;
                case AnimatedProperty.PositionY:
                    offset.Y += v;
                    break;
                case AnimatedProperty.PositionZ:
                    offset.Z += v;
                    break;
                case AnimatedProperty.RotationX:
                    euler.X += v;
                    break;
                case AnimatedProperty.RotationY:
                    euler.Y += v;
                    break;
                case AnimatedProperty.RotationZ:
                    euler.Z += v;
                    break;
                case AnimatedProperty.Scale:
                    scale *= v;
                    break;
                case AnimatedProperty.TextScale:
                    textScale *= v;
                    break;
            }
        }
        return new AnimationPose(offset, euler, scale, textScale);
    }

    /// <summary>A label's pop: its text swells to <paramref name="peak"/> times its size and settles back, over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Pop(string name = "pop", float peak = 1.4f, float length = 0.3f) =>
        new(name, false, new AnimationTrack(
            AnimatedProperty.TextScale,
            new Keyframe(0, 1f),
            new Keyframe(length * 0.35f, peak),
            new Keyframe(length * 0.7f, 1f - (peak - 1f) * 0.2f),
            new Keyframe(length, 1f)));

    /// <summary>
    /// A camera shake: a zigzag of <paramref name="amplitude"/> units across x and y that dies away over
    /// <paramref name="length"/> seconds, the same every time it plays.
    /// </summary>
    public static AnimationClip Shake(string name = "shake", float amplitude = 0.25f, float length = 0.4f, int steps = 8)
    {
        steps = Math.Max(2, steps);
        var xs = new Keyframe[steps + 1];
        var ys = new Keyframe[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = length * i / steps;
            float fade = 1f - i / (float)steps;
            // Alternating signs with a phase shift between axes reads as a shake, not a wobble on a line.
            float sx = i % 2 == 0 ? 1f : -1f;
            float sy = i % 3 == 0 ? -1f : 1f;
            float edge = i == 0 || i == steps ? 0f : 1f;
            xs[i] = new Keyframe(t, sx * amplitude * fade * edge);
            ys[i] = new Keyframe(t, sy * amplitude * 0.6f * fade * edge);
        }
        return new AnimationClip(name, false,
            new AnimationTrack(AnimatedProperty.PositionX, xs),
            new AnimationTrack(AnimatedProperty.PositionY, ys));
    }

    /// <summary>A looping idle bob: up and down by <paramref name="height"/> units every <paramref name="period"/> seconds.</summary>
    public static AnimationClip Bob(string name, float height = 0.1f, float period = 1f) =>
        new(name, true, new AnimationTrack(
            AnimatedProperty.PositionY,
            new Keyframe(0, 0),
            new Keyframe(period * 0.5f, height),
            new Keyframe(period, 0)));
}
