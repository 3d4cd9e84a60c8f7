using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.platform;

/// <summary>
/// The path package's component, on the scene's object tagged "Path": an editable curve through
/// control points (in the object's local space) and its sampled version, which answers point and
/// rotation queries by distance. The sample is rebuilt on first use after the points or the object's
/// placement change, so queries can be made every frame.
/// </summary>
public sealed class CoursePath : Component
{
    /// <summary>Tag of the object that carries the scene's one path.</summary>
    public const string PathTag = "Path";

    private readonly List<Vector3> controlPoints = [];
    private bool closed;
    private SampledPath? sampled;
    private int sampledVersion = -1;

    public IReadOnlyList<Vector3> ControlPoints => controlPoints;

    /// <summary>Whether the curve runs on from its last control point back to the first.</summary>
    public bool IsClosed
    {
        get => closed;
        set
        {
            closed = value;
            sampled = null;
        }
    }

    /// <summary>The current sampled curve in world space.</summary>
    public SampledPath Path
    {
        get
        {
            if (sampled is null || sampledVersion != Transform.Version)
            {
                var world = new Vector3[controlPoints.Count];
                for (int i = 0; i < world.Length; i++)
                {
                    world[i] = Transform.TransformPoint(controlPoints[i]);
                }
                sampled = new SampledPath(world, closed);
                sampledVersion = Transform.Version;
            }
            return sampled;
        }
    }

    /// <summary>Replaces the control points (object-local space, at least two).</summary>
    public void SetControlPoints(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        controlPoints.Clear();
        controlPoints.AddRange(points);
        sampled = null;
    }

    public Vector3 GetPointAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop) => Path.GetPointAtDistance(distance, rule);

    public Quaternion GetRotationAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop) => Path.GetRotationAtDistance(distance, rule);

    /// <summary>The path on the scene's object tagged "Path", or null.</summary>
    public static CoursePath? Find(Scene scene) => scene.FindWithTag(PathTag)?.GetComponent<CoursePath>();
}
