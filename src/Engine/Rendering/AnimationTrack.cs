/*
 * Turns a clip time into one property's value. The constructor settles that there is at least one
 * key and that times never decrease, and Evaluate relies on both without checking again.
 */
namespace PedalBridge.Engine.Rendering;

/// <summary>One property of a clip over time: keyframes in time order, joined by straight lines and held flat past both ends.</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] keys;

    public AnimationTrack(AnimatedProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one keyframe.", nameof(keys));
        }
        for (int i = 1; i < keys.Length; i++)
        {
            // Equal times pass, which lets a value jump at one instant.
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Keyframes must be in time order.", nameof(keys));
            }
        }
        Property = property;
        // The array is kept, not copied, so a caller changing it later bypasses these checks.
        this.keys = keys;
    }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Time of the last keyframe.</summary>
    public float End => keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            // Here a.Time <= time < b.Time, so the divisor is above zero even with duplicate
            // times. Keys (0, 0) and (2, 10) at time 0.5 give t = 0.25 and 2.5.
            if (time < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float t = (time - a.Time) / (b.Time - a.Time);
                return a.Value + (b.Value - a.Value) * t;
            }
        }
        return keys[^1].Value;
    }
}
