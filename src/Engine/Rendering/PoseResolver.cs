using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// Where objects are drawn this frame: their world placement with the poses of every animation on
/// them or their ancestors applied. Call <see cref="Begin"/> once per drawn frame; objects with no posed
/// ancestor cost one dictionary probe per ancestor and use the transform's own world matrix.
/// </summary>
public sealed class PoseResolver
{
    private readonly Dictionary<Transform, AnimationPose> poses = [];
    private readonly Dictionary<Transform, Matrix4x4> posedWorld = [];
    private readonly Dictionary<Transform, bool> posedBelow = [];

    /// <summary>True when some animation moves something this frame.</summary>
    public bool AnyPosed => poses.Count > 0;

    /// <summary>Collects this frame's poses from the scene's animations and animators.</summary>
    public void Begin(Scene scene)
    {
        poses.Clear();
        posedWorld.Clear();
        posedBelow.Clear();
        Collect(scene.All<Animation>());
        Collect(scene.All<Animator>());
        Collect(scene.All<Spin>());
    }

    /// <summary>World matrix (row-vector form) to draw <paramref name="t"/> with.</summary>
    public Matrix4x4 WorldMatrix(Transform t)
    {
        if (poses.Count == 0 || !UnderPose(t))
        {
            return t.WorldMatrix;
        }
        if (posedWorld.TryGetValue(t, out var cached))
        {
            return cached;
        }
        var local = poses.TryGetValue(t, out var pose)
            ? pose.Apply(t.LocalPosition, t.LocalRotation, t.LocalScale)
            : Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var world = t.Parent is null ? local : local * WorldMatrix(t.Parent);
        posedWorld[t] = world;
        return world;
    }

    /// <summary>Drawn position of <paramref name="t"/>.</summary>
    public Vector3 Position(Transform t) => poses.Count == 0 ? t.Position : WorldMatrix(t).Translation;

    private bool UnderPose(Transform t)
    {
        if (posedBelow.TryGetValue(t, out var known))
        {
            return known;
        }
        bool posed = poses.ContainsKey(t) || (t.Parent is not null && UnderPose(t.Parent));
        posedBelow[t] = posed;
        return posed;
    }

    private void Collect<T>(IReadOnlyList<T> sources) where T : Component, IAnimatedPose
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsActiveAndEnabled || s.Pose.IsRest)
            {
                continue;
            }
            var t = s.Transform;
            poses[t] = poses.TryGetValue(t, out var other) ? other.Combine(s.Pose) : s.Pose;
        }
    }
}
