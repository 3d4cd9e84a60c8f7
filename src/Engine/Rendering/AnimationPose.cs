using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// How far an animation has moved its object from rest this frame. The renderer applies it on top of
/// the object's placement when drawing (and when placing a camera), so animations never fight the game
/// code or physics that own the transform.
/// </summary>
public readonly record struct AnimationPose(Vector3 Offset, Vector3 EulerOffset, float Scale, float TextScale)
{
    public static readonly AnimationPose Rest = new(Vector3.Zero, Vector3.Zero, 1f, 1f);

    /// <summary>True when drawing with the pose looks the same as without it.</summary>
    public bool IsRest => Offset == Vector3.Zero && EulerOffset == Vector3.Zero && Scale == 1f;

    /// <summary>
    /// The object's local matrix with the pose applied: rotation and scale act in the object's own frame,
    /// the offset in its parent's. Row-vector form, like <see cref="Transform.WorldMatrix"/>.
    /// </summary>
    public Matrix4x4 Apply(Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        var extra = Rotations.FromEuler(EulerOffset);
        return Matrix4x4.CreateScale(localScale * Scale)
            * Matrix4x4.CreateFromQuaternion(localRotation * extra)
            * Matrix4x4.CreateTranslation(localPosition + Offset);
    }

    /// <summary>Adds another pose's offsets and multiplies its scales (an animation and an animator on one object).</summary>
    public AnimationPose Combine(AnimationPose other) =>
        new(Offset + other.Offset, EulerOffset + other.EulerOffset, Scale * other.Scale, TextScale * other.TextScale);
}
