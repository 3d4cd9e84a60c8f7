/*
 * Checks the physics of the pedalled bike: steady riding, ramps, landing, crash and reset, pedal
 * power and the source of its input. Each test builds a KitFixture, optionally adding objects
 * through its extra callback, sets Hub.Forward as the pedal input and runs simulated seconds.
 * Where the extremes of a ride matter, a callback samples the bike during the run, and the limits
 * are asserted afterwards. The input stays as set until changed, so later Seconds calls in a test
 * carry on the same ride.
 */
using System.Numerics;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.platform;

namespace PedalBridge.Game.Tests.platform;

public class KitBikeTests
{
    [Fact]
    public void KitBike_ReachesSteadySpeedAlongX_AndStaysUpright_ForAMinuteOfPedalling()
    {
        var kit = new KitFixture();
        kit.Hub.Forward = 1;
        float worstPitch = 0, worstRoll = 0, worstDrift = 0, lowest = float.MaxValue, highest = float.MinValue;
        var speeds = new List<float>();

        kit.Seconds(60, () =>
        {
            // Euler angles can read close to 360 for a small tilt the other way, so they go
            // through Signed before the size is taken.
            worstPitch = MathF.Max(worstPitch, MathF.Abs(KitFixture.Signed(kit.Euler.X)));
            worstRoll = MathF.Max(worstRoll, MathF.Abs(KitFixture.Signed(kit.Euler.Z)));
            worstDrift = MathF.Max(worstDrift, MathF.Abs(kit.Position.Z));
            // The first five seconds are left out of the height range, so settling on the springs
            // and pulling away don't count as bouncing.
            if (kit.World.Clock.Time > 5)
            {
                lowest = MathF.Min(lowest, kit.Position.Y);
                highest = MathF.Max(highest, kit.Position.Y);
            }
            speeds.Add(kit.Body.Velocity.X);
        });

        Assert.False(kit.Bike.Crashed);
        Assert.True(worstPitch < 1f, $"pitched {worstPitch}°");
        Assert.True(worstRoll < 0.01f, $"rolled {worstRoll}°");
        Assert.True(worstDrift < 0.01f, $"drifted {worstDrift} sideways");
        Assert.True(highest - lowest < 0.02f, $"bounced between {lowest} and {highest}");
        Assert.Equal(90f, kit.Euler.Y, 2);
        // Steady: the last ten seconds hold one speed, well above walking pace.
        var last = speeds.Skip(speeds.Count - 600).ToList();
        Assert.True(last.Min() > 10f, $"only {last.Min()} units/s");
        Assert.True(last.Max() - last.Min() < 0.05f, $"speed still changing: {last.Min()} to {last.Max()}");
        Assert.True(kit.Position.X > 600f);
    }

    [Fact]
    public void KitBike_LandingNoseUpOffARamp_LevelsOutAndRidesOn()
    {
        var kit = new KitFixture(extra: scene =>
        {
            for (int i = 0; i < 30; i++)
            {
                // Each block is 0.25 further and 0.091 higher than the last, a slope of about 20°
                // to match the blocks' own tilt. Subtracting 0.05, half a block's thickness, puts
                // the tops at ramp height instead of the centres.
                var block = scene.CreateObject("block" + i, new Vector3(20 + i * 0.25f, (i + 0.5f) * 0.091f - 0.05f, 0));
                block.Transform.EulerAngles = new Vector3(20, -90, 0);
                block.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 0.3f);
            }
        });
        kit.Hub.Forward = 1;
        bool flew = false;

        // The height is latched because the bike is down again by the end. On level ground it
        // rides between 0.8 and 1.0, so passing 2.5 shows it went up the ramp.
        kit.Seconds(10, () => flew |= kit.Position.Y > 2.5f);

        // Off the ramp the bike lands rear wheel first, nose up; it must come level, not hop on one wheel.
        Assert.True(flew);
        Assert.True(MathF.Abs(kit.Bike.Pitch) < 1f, $"still pitched {kit.Bike.Pitch}°");
        // Being level is not enough: both wheels must touch the ground, which rules out balancing
        // on one of them.
        Assert.True(kit.Bike.FrontWheel!.IsGrounded && kit.Bike.RearWheel!.IsGrounded);
        Assert.InRange(kit.Position.Y, 0.8f, 1.0f);
    }

    [Fact]
    public void KitBike_ClimbsA20DegreeRampOfBlocks_AndFliesOffItsEnd()
    {
        const int blocks = 30;
        const float startX = 20f, step = 0.25f, rise = 0.091f;
        // The ramp ends at x 27.5 with its top at 2.73, and the checks below are placed from these
        // two values.
        float endX = startX + blocks * step;
        float endTop = blocks * rise;
        var kit = new KitFixture(groundLength: 30f, extra: scene =>
        {
            for (int i = 0; i < blocks; i++)
            {
                // Laid as the bridge lays them: turned (20, −90, 0), each a step further and higher.
                var block = scene.CreateObject("block" + i, new Vector3(startX + i * step, (i + 0.5f) * rise - 0.05f, 0));
                block.Transform.EulerAngles = new Vector3(20, -90, 0);
                block.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 0.3f);
            }
        });
        kit.Hub.Forward = 1;
        float highestPastEnd = float.MinValue, worstPitch = 0;
        bool airborne = false;

        kit.Seconds(8, () =>
        {
            // A unit is left out at both ends so that getting on and tipping off the ramp don't
            // disturb the slope's pitch reading.
            if (kit.Position.X > startX + 1 && kit.Position.X < endX - 1)
            {
                // Nose up is negative, so the steepest climb is the minimum; it should come near
                // -20 for a 20° ramp.
                worstPitch = MathF.Min(worstPitch, KitFixture.Signed(kit.Euler.X));
            }
            if (kit.Position.X > endX + 1)
            {
                highestPastEnd = MathF.Max(highestPastEnd, kit.Position.Y);
                // One sample with both wheels off the ground past the end is enough, as the flag
                // is only ever set.
                airborne |= !kit.Bike.FrontWheel!.IsGrounded && !kit.Bike.RearWheel!.IsGrounded;
            }
        });

        // Nose up on the slope (negative pitch), then a flight that carries it beyond the ramp's top.
        Assert.InRange(worstPitch, -24f, -15f);
        Assert.True(airborne, "left the ramp");
        Assert.True(highestPastEnd > endTop + 0.5f, $"rose only to {highestPastEnd} past a ramp top of {endTop}");
        Assert.True(kit.Position.X > endX + 10f, $"stopped at {kit.Position.X}");
        Assert.False(kit.Bike.Crashed);
    }

    [Fact]
    public void Reset_AfterCrash_StandsBikeUprightRaisedFacingXAtRest_AndRidesOn()
    {
        var kit = new KitFixture();
        kit.Hub.Forward = 1;
        kit.Seconds(2);
        // Setting the flag by hand stands in for a collision; the next three seconds give the bike
        // time to topple, which the check on either axis confirms.
        kit.Bike.Crashed = true;
        kit.Seconds(3);
        var lying = kit.Position;
        Assert.True(MathF.Abs(KitFixture.Signed(kit.Euler.Z)) > 45f || MathF.Abs(KitFixture.Signed(kit.Euler.X)) > 45f, $"still standing at {kit.Euler}");

        kit.Bike.Reset();

        Assert.False(kit.Bike.Crashed);
        // Reset must lift the bike as well as turn it upright, or the wheels could start inside
        // the ground. X is kept, so the rider goes on from where the crash left him.
        Assert.True(kit.Position.Y > lying.Y + 0.2f, "raised");
        Assert.True(kit.Position.Y >= kit.Bike.RideHeight, "clear of the ground");
        Assert.Equal(lying.X, kit.Position.X, 3);
        var euler = kit.Euler;
        Assert.Equal(0f, KitFixture.Signed(euler.X), 3);
        Assert.Equal(90f, euler.Y, 3);
        Assert.Equal(0f, KitFixture.Signed(euler.Z), 3);
        Assert.Equal(Vector3.Zero, kit.Body.Velocity);
        Assert.Equal(Vector3.Zero, kit.Body.AngularVelocity);
        // FreezeRotation combines the flags of the three axes, so masking and comparing with the
        // whole value demands that each of them is set; a test for non-zero would accept just one.
        Assert.True((kit.Body.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation);

        // Hub.Forward is still 1 from the start, so the bike should pull away again without new
        // input.
        kit.Seconds(3);
        Assert.True(kit.Body.Velocity.X > 5f, $"rides on at {kit.Body.Velocity.X}");
        Assert.True(MathF.Abs(KitFixture.Signed(kit.Euler.Z)) < 0.01f);
    }

    [Theory]
    // Same bike, same ride.
    [InlineData(1f, 1f, 1.5f, 0.999f, 1.001f)]
    // Four times the power: a far quicker start ...
    [InlineData(4f, 1f, 1.5f, 2f, 4f)]
    // ... and a faster cruise: the riding drag grows with the square of the speed, so about twice as fast.
    [InlineData(4f, 1f, 20f, 1.8f, 2.2f)]
    // Nine tenths of the pedal input cruises measurably slower.
    [InlineData(1f, 0.9f, 20f, 0.93f, 0.97f)]
    public void PedalPowerAndInput_SetTheSpeed_FromTheStartToTheCruise(float powerFactor, float input, float seconds, float lowest, float highest)
    {
        // Two separate fixtures run for the same time and only the ratio of their speeds is
        // judged, so the rows don't depend on absolute speeds.
        var baseline = new KitFixture(groundLength: 600f);
        var changed = new KitFixture(groundLength: 600f, pedalPower: 25f * powerFactor);
        baseline.Hub.Forward = 1;
        changed.Hub.Forward = input;
        baseline.Seconds(seconds);
        changed.Seconds(seconds);

        // With drag growing as the square of the speed, cruising speed goes with the root of the
        // drive: 0.9 of the input gives about 0.95 of the speed, inside the 0.93 to 0.97 of the
        // last row.
        float ratio = changed.Body.Velocity.X / baseline.Body.Velocity.X;
        Assert.InRange(ratio, lowest, highest);
    }

    [Fact]
    public void PedalInputZero_StopsThePedalling()
    {
        var kit = new KitFixture(groundLength: 300f);
        // The first run has no input at all, which shows that the later speed comes from pedalling
        // and not from a slope or a push at the start.
        kit.Seconds(2);
        Assert.True(MathF.Abs(kit.Body.Velocity.X) < 0.01f, "no input, no ride");

        kit.Hub.Forward = 1;
        kit.Seconds(2);
        float riding = kit.Body.Velocity.X;
        Assert.True(riding > 5f);
        Assert.True(kit.Bike.RearWheel!.MotorTorque > 0);

        kit.Hub.Forward = 0;
        kit.Seconds(2);
        Assert.Equal(0f, kit.Bike.RearWheel.MotorTorque);
        // The bike may roll on after the pedalling stops, so the test asks for no gain in speed,
        // not for a standstill.
        Assert.True(kit.Body.Velocity.X <= riding + 1e-3f, $"sped up to {kit.Body.Velocity.X} without pedalling");
    }

    [Fact]
    public void KitBike_TakesItsInput_FromTheHubOnGameScenario_OverOneSetInTheScene()
    {
        ControlHub other = null!;
        var kit = new KitFixture(groundLength: 100f, extra: scene =>
        {
            other = scene.CreateObject("botHub").AddComponent<ControlHub>();
            // The callback looks up the finished bike by name, so the fixture has to create it
            // before calling extra. Single throws unless exactly one object bears that name.
            scene.Objects.Single(o => o.Name == "bike").GetComponent<KitBike>()!.Hub = other;
        });
        // Only the other hub gets input and the fixture's own stays at zero, so any movement would
        // betray that the bike listened to the wrong one.
        other.Forward = 1;
        kit.Seconds(1);

        Assert.Same(kit.Hub, kit.Bike.Hub);
        Assert.True(MathF.Abs(kit.Body.Velocity.X) < 0.01f, "pedalled on the other hub's input");
    }
}
