/*
 * Checks the path that riders and objects follow: points, rotations and end rules by distance
 * travelled. Most tests query a SampledPath built from a straight line of length 20 or from a
 * circle, whose right answers follow from simple geometry. The last one goes through CoursePath,
 * found in a scene by its tag, and checks that its answers move with its object. Near compares
 * vectors by distance, so small rounding errors pass.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.platform;

namespace PedalBridge.Game.Tests.platform;

public class CoursePathTests
{
    private static readonly Vector3[] Straight = [new(0, 0, 0), new(10, 0, 0), new(20, 0, 0)];

    /// <summary>
    /// Points run from (radius, 0, 0) towards +Z at equal angles, 30° apart for 12 points. The
    /// first point is not repeated at the end, since closed: true joins the last back to it.
    /// </summary>
    private static SampledPath Circle(float radius, int points)
    {
        var list = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * 2 * MathF.PI / points;
            list[i] = new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
        }
        return new SampledPath(list, closed: true);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7.5f, 7.5f)]
    [InlineData(13f, 13f)]
    [InlineData(20f, 20f)]
    public void StraightPath_PointAtDistance_IsThatFarAlongIt(float distance, float x)
    {
        var path = new SampledPath(Straight, closed: false);

        Assert.Equal(20f, path.Length, 3);
        Near(new Vector3(x, 0, 0), path.GetPointAtDistance(distance, EndOfPathRule.Stop));
    }

    [Fact]
    public void StraightPath_Rotation_FacesTravel_WithTheNormalUp_AndStandsUprightAfterTheQuarterTurn()
    {
        var path = new SampledPath(Straight, closed: false);

        var rotation = path.GetRotationAtDistance(6f, EndOfPathRule.Stop);

        // Forward lies along the travel, while the rotation's up is the path's normal. For travel
        // along +X that normal is -Z, so an object given this rotation alone would lie on its
        // side.
        Near(Vector3.UnitX, Vector3.Transform(Rotations.Forward, rotation));
        Near(path.GetNormalAtDistance(6f, EndOfPathRule.Stop), Vector3.Transform(Rotations.Up, rotation));
        Near(-Vector3.UnitZ, Vector3.Transform(Rotations.Up, rotation));
        // Callers turn what they place a further 90° about its own forward axis.
        var placed = rotation * Rotations.FromEuler(0, 0, 90);
        Near(Vector3.UnitY, Vector3.Transform(Rotations.Up, placed));
        Near(Vector3.UnitX, Vector3.Transform(Rotations.Forward, placed));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(25f)]
    [InlineData(47f)]
    public void CurvedPath_PointAtArcLength_LiesOnTheCircleAtThatAngle(float distance)
    {
        var path = Circle(10f, 12);
        // Arc length over radius gives the angle in radians: 25 units on a radius of 10 is 2.5.
        float angle = distance / 10f;

        // The circumference is 62.8, whereas straight chords between the 12 points would add up to
        // only about 62.1, so the path must be measured along its curve.
        Assert.Equal(2 * MathF.PI * 10f, path.Length, 1);
        Near(new Vector3(10 * MathF.Cos(angle), 0, 10 * MathF.Sin(angle)), path.GetPointAtDistance(distance), 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void CurvedPath_Rotation_FollowsTheTangent_WithAHorizontalNormal(float distance)
    {
        var path = Circle(10f, 12);
        float angle = distance / 10f;
        var rotation = path.GetRotationAtDistance(distance);

        var forward = Vector3.Transform(Rotations.Forward, rotation);
        var up = Vector3.Transform(Rotations.Up, rotation);
        // The expected direction is the derivative of the circle's point by angle: at angle 0 the
        // point is on +X and travel goes towards +Z.
        Near(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)), forward, 0.02f);
        Assert.Equal(0f, up.Y, 4);
        Assert.Equal(0f, Vector3.Dot(up, forward), 4);
        // Counter-clockwise seen from above, the right of travel is outwards.
        Near(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)), up, 0.02f);
    }

    [Theory]
    [InlineData(EndOfPathRule.Loop, 25f, 5f)]
    [InlineData(EndOfPathRule.Reverse, 25f, 15f)]
    [InlineData(EndOfPathRule.Stop, 25f, 20f)]
    [InlineData(EndOfPathRule.Loop, 45f, 5f)]
    [InlineData(EndOfPathRule.Reverse, 45f, 5f)]
    [InlineData(EndOfPathRule.Stop, 45f, 20f)]
    [InlineData(EndOfPathRule.Loop, -5f, 15f)]
    [InlineData(EndOfPathRule.Reverse, -5f, 5f)]
    [InlineData(EndOfPathRule.Stop, -5f, 0f)]
    public void BeyondTheEnd_RuleDecidesWhereTheQueryLands(EndOfPathRule rule, float distance, float x)
    {
        var path = new SampledPath(Straight, closed: false);

        // On a length of 20, distance 25 loops to 25 - 20 = 5, reverses to 40 - 25 = 15 and stops
        // at 20. Distance -5 loops to 15, reverses to 5 and stops at 0.
        Near(new Vector3(x, 0, 0), path.GetPointAtDistance(distance, rule));
        // The facing stays +X under each rule, even where Reverse is on its way back, so a caller
        // can't read the direction of return from the rotation.
        Near(Vector3.UnitX, Vector3.Transform(Rotations.Forward, path.GetRotationAtDistance(distance, rule)));
    }

    [Fact]
    public void CoursePath_OnTheObjectTaggedPath_FollowsItsObject()
    {
        var world = new GameWorld();
        world.Scenes.OpenNew("path", scene =>
        {
            var go = scene.CreateObject("course", new Vector3(0, 2, 5));
            // The tag is what CoursePath.Find goes by below, so it must be set on the object that
            // carries the component.
            go.Tag = CoursePath.PathTag;
            go.AddComponent<CoursePath>().SetControlPoints(Straight);
        });
        var path = CoursePath.Find(world.ActiveScene!)!;
        // The control points are local to the object: 4 units along from an origin of (0, 2, 5) is
        // (4, 2, 5).
        Near(new Vector3(4, 2, 5), path.GetPointAtDistance(4f));

        path.Transform.Position = new Vector3(100, 0, 0);

        // The same path object is asked again after the move, so world positions fixed when the
        // points were set would fail here.
        Near(new Vector3(104, 0, 0), path.GetPointAtDistance(4f));
    }
}
