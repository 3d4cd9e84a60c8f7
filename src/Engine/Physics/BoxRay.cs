using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// The exact ray test against a box placed in a body's frame. Every collider here is a box, and a
/// slab test answers in a few multiplies what Jitter2's general ray cast (an iterative search over the
/// shape's support points) takes many steps to close in on; wheels cast a dozen such rays each step.
/// </summary>
internal static class BoxRay
{
    /// <summary>
    /// As <see cref="RigidBodyShape.LocalRayCast"/>: the ray in the body's frame against the box of
    /// <paramref name="shape"/>'s primitive, placed by its translation and rotation. A ray that starts
    /// inside the box meets it at once (lambda 0, no normal), as Jitter2's own cast reports it.
    /// </summary>
    public static bool Cast(TransformedShape shape, BoxShape box, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var offset = origin - shape.Translation;
        var rotation = shape.Transformation;
        JVector.TransposedTransform(offset, rotation, out var jo);
        JVector.TransposedTransform(direction, rotation, out var jd);
        Vector3 o = jo, d = jd, half = (Vector3)box.Size * 0.5f;

        float enter = 0, leave = float.PositiveInfinity;
        int axis = -1;
        float side = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                // Parallel to this pair of faces: between them or never.
                if (MathF.Abs(oi) > hi)
                {
                    normal = JVector.Zero;
                    lambda = 0;
                    return false;
                }
                continue;
            }
            float near, far, sign;
            if (di > 0)
            {
                near = (-hi - oi) / di;
                far = (hi - oi) / di;
                sign = -1;
            }
            else
            {
                near = (hi - oi) / di;
                far = (-hi - oi) / di;
                sign = 1;
            }
            if (near > enter)
            {
                enter = near;
                axis = i;
                side = sign;
            }
            if (far < leave)
            {
                leave = far;
            }
            if (enter > leave)
            {
                normal = JVector.Zero;
                lambda = 0;
                return false;
            }
        }

        lambda = enter;
        if (axis < 0)
        {
            normal = JVector.Zero;
            return true;
        }
        var local = Vector3.Zero;
        local[axis] = side;
        JVector.Transform((JVector)local, rotation, out normal);
        return true;
    }

    /// <summary>A ray in world space against a shape not attached to the body it is placed on (a trigger group's member).</summary>
    public static bool CastAt(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector origin, in JVector direction, out float lambda, out JVector normal)
    {
        var conjugate = JQuaternion.Conjugate(orientation);
        var localOrigin = JVector.Transform(origin - position, conjugate);
        var localDirection = JVector.Transform(direction, conjugate);
        bool hit = shape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda);
        normal = JVector.Transform(localNormal, orientation);
        return hit;
    }
}
