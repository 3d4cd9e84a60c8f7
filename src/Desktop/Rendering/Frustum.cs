using System.Numerics;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// The six planes of a view's volume, taken from its view-projection matrix (System.Numerics' row-vector
/// form, depth 0 to 1), each facing inwards. A shape wholly behind one plane cannot be seen; the tests
/// are conservative, so what they keep may still fall outside, but nothing they drop could show.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(c4 + c1);
        right = Normalized(c4 - c1);
        bottom = Normalized(c4 + c2);
        top = Normalized(c4 - c2);
        near = Normalized(c3);
        far = Normalized(c4 - c3);
    }

    /// <summary>
    /// A perspective view as Raylib draws it: eye, target, up, vertical field of view in degrees, width
    /// over height, clip distances. A camera set out of all reason (no field of view, clip planes crossed) still gets a volume rather than an exception.
    /// </summary>
    public static Frustum Perspective(Vector3 eye, Vector3 target, Vector3 up, float fovyDegrees, float aspect, float nearPlane, float farPlane)
    {
        float fov = Math.Clamp(float.IsFinite(fovyDegrees) ? fovyDegrees : 60f, 0.1f, 179.9f) * MathF.PI / 180f;
        float near = float.IsFinite(nearPlane) ? Math.Max(nearPlane, 1e-4f) : 0.1f;
        float far = float.IsFinite(farPlane) ? Math.Max(farPlane, near * 2f) : 1000f;
        return new(Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect > 0 && float.IsFinite(aspect) ? aspect : 1f, near, far));
    }

    /// <summary>An orthographic view of <paramref name="width"/> × <paramref name="height"/> units, as the sun's shadow map sees.</summary>
    public static Frustum Orthographic(Vector3 eye, Vector3 target, Vector3 up, float width, float height, float nearPlane, float farPlane) =>
        new(Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreateOrthographic(width, height, nearPlane, farPlane));

    /// <summary>Whether a sphere may reach into the volume.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius
            && Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius
            && Vector4.Dot(near, p) >= -radius && Vector4.Dot(far, p) >= -radius;
    }

    /// <summary>Whether a box may reach into the volume: its corner farthest along each plane's normal is tested.</summary>
    public bool Intersects(in Bounds box)
    {
        if (box.IsEmpty)
        {
            return false;
        }
        return Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);
    }

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        var corner = new Vector4(
            plane.X >= 0 ? box.Max.X : box.Min.X,
            plane.Y >= 0 ? box.Max.Y : box.Min.Y,
            plane.Z >= 0 ? box.Max.Z : box.Min.Z,
            1f);
        return Vector4.Dot(plane, corner) >= 0;
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }
}
