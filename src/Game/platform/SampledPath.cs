using System.Numerics;

namespace PedalBridge.Game.platform;

/// <summary>
/// A course curve sampled into a dense polyline in world space, answering queries by arc length.
/// The curve passes through every control point (a centripetal Catmull-Rom spline). Its normal is the
/// horizontal side vector to the right of travel (world up × direction), so an object that a caller
/// turns a further 90° about its own forward axis stands upright on a level path.
/// </summary>
public sealed class SampledPath
{
    private const int SamplesPerSegment = 24;

    private readonly Vector3[] points;
    private readonly Vector3[] tangents;
    private readonly Vector3[] normals;
    private readonly float[] distances;

    /// <summary>Samples a curve through <paramref name="controlPoints"/> (world space); a closed one runs on from the last point to the first.</summary>
    public SampledPath(IReadOnlyList<Vector3> controlPoints, bool closed)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        if (controlPoints.Count < 2)
        {
            throw new ArgumentException("A path needs at least two control points.", nameof(controlPoints));
        }
        IsClosed = closed;
        int n = controlPoints.Count;
        int segments = closed ? n : n - 1;
        var sampled = new List<Vector3>(segments * SamplesPerSegment + 1);
        for (int s = 0; s < segments; s++)
        {
            var p0 = ControlPoint(controlPoints, s - 1, closed);
            var p1 = ControlPoint(controlPoints, s, closed);
            var p2 = ControlPoint(controlPoints, s + 1, closed);
            var p3 = ControlPoint(controlPoints, s + 2, closed);
            for (int k = 0; k < SamplesPerSegment; k++)
            {
                sampled.Add(CatmullRom(p0, p1, p2, p3, k / (float)SamplesPerSegment));
            }
        }
        sampled.Add(closed ? controlPoints[0] : controlPoints[n - 1]);
        // Repeated control points give zero-length steps, which carry no direction.
        for (int i = sampled.Count - 1; i > 0; i--)
        {
            if (Vector3.DistanceSquared(sampled[i], sampled[i - 1]) < 1e-12f)
            {
                sampled.RemoveAt(i);
            }
        }
        if (sampled.Count < 2)
        {
            throw new ArgumentException("A path's control points must not all coincide.", nameof(controlPoints));
        }

        points = [.. sampled];
        distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
        {
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        Length = distances[^1];

        tangents = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var before = i > 0 ? points[i - 1] : closed ? points[^2] : points[i];
            var after = i < points.Length - 1 ? points[i + 1] : closed ? points[1] : points[i];
            tangents[i] = Vector3.Normalize(after - before);
        }

        normals = new Vector3[points.Length];
        var previous = Vector3.UnitX;
        for (int i = 0; i < points.Length; i++)
        {
            var side = Vector3.Cross(Vector3.UnitY, tangents[i]);
            // A vertical stretch has no horizontal side; carry the last one over it.
            previous = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Normalize(previous - tangents[i] * Vector3.Dot(previous, tangents[i]));
            normals[i] = previous;
        }
    }

    /// <summary>Arc length of the whole path in world units.</summary>
    public float Length { get; }

    public bool IsClosed { get; }

    /// <summary>The sampled points, in order along the path.</summary>
    public IReadOnlyList<Vector3> Vertices => points;

    /// <summary>The world position at arc length <paramref name="distance"/> under <paramref name="rule"/>.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop)
    {
        Locate(distance, rule, out int i, out float t);
        return Vector3.Lerp(points[i], points[i + 1], t);
    }

    /// <summary>Unit direction of travel along the curve at <paramref name="distance"/>.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop)
    {
        Locate(distance, rule, out int i, out float t);
        return Vector3.Normalize(Vector3.Lerp(tangents[i], tangents[i + 1], t));
    }

    /// <summary>Unit normal at <paramref name="distance"/>: square to the direction, horizontal on the right of travel.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop)
    {
        Locate(distance, rule, out int i, out float t);
        var direction = Vector3.Normalize(Vector3.Lerp(tangents[i], tangents[i + 1], t));
        var normal = Vector3.Lerp(normals[i], normals[i + 1], t);
        normal -= direction * Vector3.Dot(normal, direction);
        return normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : normals[i];
    }

    /// <summary>A world rotation whose forward axis is the direction of travel and whose up axis is the normal, at <paramref name="distance"/>.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop)
    {
        var forward = GetDirectionAtDistance(distance, rule);
        var up = GetNormalAtDistance(distance, rule);
        var right = Vector3.Cross(up, forward);
        // Rows are the rotated axes in System.Numerics' row-vector convention.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The arc length a query at <paramref name="distance"/> lands on, within [0, Length].</summary>
    public float ResolveDistance(float distance, EndOfPathRule rule)
    {
        if (float.IsNaN(distance))
        {
            return 0;
        }
        switch (rule)
        {
            case EndOfPathRule.Loop:
                float looped = distance % Length;
                return looped < 0 ? looped + Length : looped;
            case EndOfPathRule.Reverse:
                float there = Math.Abs(distance) % (2 * Length);
                return there > Length ? 2 * Length - there : there;
            default:
                return Math.Clamp(distance, 0, Length);
        }
    }

    private void Locate(float distance, EndOfPathRule rule, out int index, out float t)
    {
        float d = ResolveDistance(distance, rule);
        int i = Array.BinarySearch(distances, d);
        if (i < 0)
        {
            i = ~i - 1;
        }
        index = Math.Clamp(i, 0, points.Length - 2);
        float span = distances[index + 1] - distances[index];
        t = span > 0 ? Math.Clamp((d - distances[index]) / span, 0f, 1f) : 0f;
    }

    private static Vector3 ControlPoint(IReadOnlyList<Vector3> list, int i, bool closed)
    {
        int n = list.Count;
        if (closed)
        {
            return list[((i % n) + n) % n];
        }
        // Open ends are extended by mirroring, so the curve starts and ends heading at its neighbours.
        if (i < 0)
        {
            return 2 * list[0] - list[1];
        }
        if (i >= n)
        {
            return 2 * list[n - 1] - list[n - 2];
        }
        return list[i];
    }

    /// <summary>Centripetal Catmull-Rom between p1 and p2 (no loops or cusps on uneven spacing).</summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float t0 = 0;
        float t1 = t0 + MathF.Sqrt(MathF.Max(Vector3.Distance(p0, p1), 1e-6f));
        float t2 = t1 + MathF.Sqrt(MathF.Max(Vector3.Distance(p1, p2), 1e-6f));
        float t3 = t2 + MathF.Sqrt(MathF.Max(Vector3.Distance(p2, p3), 1e-6f));
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;
}
