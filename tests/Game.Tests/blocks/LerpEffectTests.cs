/*
 * Checks the effect that holds an object away from its resting place and flies it there once the
 * player comes near. Build places a prop in a HazardFixture and runs one frame, after which the
 * prop is in its waiting pose; tests then move the player and count 1/60 s frames against a flight
 * of one second. They cover the launch distance, the waiting pose, the landing, a stopped game
 * clock, repeated flights and the release of an explosive to physics.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.blocks;

namespace PedalBridge.Game.Tests.blocks;

public class LerpEffectTests
{
    private static readonly Vector3 Rest = new(100, 2, -3);
    private static readonly Vector3 RestEuler = new(10, 30, 0);

    /// <summary>
    /// The effect is added last, when the resting rotation and any extra components are already in
    /// place. The player starts at x = -1000, beyond either launch distance, so nothing launches
    /// until a test moves it.
    /// </summary>
    private static (HazardFixture Fx, LerpEffect Effect) Build(LerpEffect effect, Vector3? rest = null, Action<GameObject>? more = null, int seed = 1)
    {
        var fx = new HazardFixture(seed);
        var go = fx.Add("prop", rest ?? Rest, g =>
        {
            g.Transform.Rotation = Rotations.FromEuler(RestEuler);
            more?.Invoke(g);
            g.AddComponent(effect);
        });
        fx.Frames(1);
        return (fx, effect);
    }

    /// <summary>
    /// Scenery launches at 500 unless it is also marked as a coin; the coin flag then wins and
    /// gives 250.
    /// </summary>
    [Theory]
    [InlineData(true, false, 250)]
    [InlineData(false, true, 500)]
    [InlineData(true, true, 250)]
    [InlineData(false, false, 250)]
    public void Flight_StartsWhenPlayerComesWithinLaunchDistanceOfRestingPlace(bool coin, bool scenery, int distance)
    {
        var (fx, e) = Build(new LerpEffect { isForCoin = coin, isArchiViz = scenery });

        fx.Player.Transform.Position = Rest + new Vector3(-distance - 0.5f, 0, 0);
        fx.Frames(3);
        Assert.False(e.lerpLaunched);

        // The distance counts from the resting place. A coin waits 40 further along x, so here the
        // player is 249.5 from its rest but over 289 from the coin itself, and it must still
        // launch.
        fx.Player.Transform.Position = Rest + new Vector3(-distance + 0.5f, 0, 0);
        fx.Frames(1);
        Assert.True(e.lerpLaunched);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void CoinAndExplosive_WaitAtFixedOffsetWithRotationUnchanged(bool coin, bool tnt)
    {
        // With the resting place at zero, the waiting position is the offset itself.
        var (fx, _) = Build(new LerpEffect { isForCoin = coin, isTNT = tnt }, Vector3.Zero);

        var t = fx.Scene.Find("prop")!.Transform;
        Assert.Equal(new Vector3(40, 20, 60), t.Position);
        Assert.True(Quaternion.Dot(Rotations.FromEuler(RestEuler), t.Rotation) > 0.99999f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PlainObject_WaitsBelowAndTurned_ThenLandsExactlyOnRestingPlaceAndRotation(int seed)
    {
        var (fx, e) = Build(new LerpEffect(), seed: seed);
        var t = fx.Scene.Find("prop")!.Transform;

        Assert.Equal(Rest.Y - 20, t.Position.Y, 4);
        Assert.InRange(t.Position.X - Rest.X, -50, 49);
        Assert.InRange(t.Position.Z - Rest.Z, -50, 49);
        Assert.True(MathF.Abs(t.Position.X - Rest.X) % 1 < 1e-3f, "dx is a whole number");
        Assert.False(Quaternion.Dot(Rotations.FromEuler(RestEuler), t.Rotation) > 0.99999f, "still at rest rotation");

        var waiting = t.Position;
        fx.Player.Transform.Position = Rest;
        // One frame starts the flight and 30 more are half of its one second, so the object should
        // be midway.
        fx.Frames(31);
        var half = waiting + (Rest - waiting) * 0.5f;
        Assert.True(Vector3.Distance(half, t.Position) < 0.05f * Vector3.Distance(waiting, Rest), "moves in a straight line at constant speed");

        fx.Frames(40);
        Assert.Equal(Rest, t.Position);
        // The resting rotation is kept as Euler angles, so it comes back exact to that form, not bit for bit.
        Assert.Equal(Rotations.FromEuler(e.targetRotation), t.Rotation);
        Assert.True(Quaternion.Dot(Rotations.FromEuler(RestEuler), t.Rotation) > 0.999999f);
        Assert.Equal(e.positionToMoveTo, t.Position);
    }

    [Fact]
    public void ObjectWithinReachAtLoad_LaunchesInFirstFrame_ButMovesOnlyOnceClockRuns()
    {
        var fx = new HazardFixture();
        fx.Pause();
        var effect = new LerpEffect { isForCoin = true };
        var go = fx.Add("prop", HazardFixture.PlayerStart + new Vector3(20, 0, 0), g => g.AddComponent(effect));
        fx.Frames(1);
        var waiting = go.Transform.Position;

        Assert.True(effect.lerpLaunched);
        // 120 frames are 2 s of real time, enough to land if the flight didn't follow the stopped
        // game clock.
        fx.Frames(120);
        Assert.Equal(waiting, go.Transform.Position);

        fx.Resume();
        fx.Frames(70);
        Assert.Equal(effect.positionToMoveTo, go.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SecondFlight_RunsFromWhereTheFirstLeftTheObject(bool rotation)
    {
        // The player stays out of reach: only the flights run here, and the effect makes one of each for all its runs.
        var (fx, e) = Build(new LerpEffect());
        var t = fx.Scene.Find("prop")!.Transform;
        var first = new Vector3(10, 0, 0);
        var second = new Vector3(10, 8, 4);
        var firstTurn = Rotations.FromEuler(0, 90, 0);
        var secondTurn = Rotations.FromEuler(0, 90, 90);
        e.StartCoroutineWithoutHandle(rotation ? e.LerpRotation(firstTurn, 1) : e.LerpPosition(first, 1));
        fx.Frames(70);

        e.StartCoroutineWithoutHandle(rotation ? e.LerpRotation(secondTurn, 1) : e.LerpPosition(second, 1));
        // Midway between the two landings is (10, 4, 2). A flight that began at the waiting place
        // again would be at least 20 away from that in x.
        fx.Frames(31);
        if (rotation)
        {
            Assert.True(Quaternion.Dot(t.Rotation, Quaternion.Normalize(Quaternion.Lerp(firstTurn, secondTurn, 0.5f))) > 0.999f, "halfway from the first turn");
        }
        else
        {
            Assert.True(Vector3.Distance(t.Position, (first + second) / 2) < 0.5f, $"halfway from the first landing, at {t.Position}");
        }
        fx.Frames(40);
        // The property that was flown is checked against its target; the other is compared with
        // itself and so always passes.
        Assert.Equal(rotation ? secondTurn : t.Rotation, t.Rotation);
        Assert.Equal(rotation ? t.Position : second, t.Position);
        Assert.Equal(0, fx.World.Scheduler.RunningRoutines);
    }

    /// <summary>
    /// The flight ends at about 1 s, so the release is due at about 2 s. The body must still be
    /// held at 1.9 s and be free at 2.3 s; a second counted from the start would have freed it near
    /// 1 s.
    /// </summary>
    [Fact]
    public void Explosive_IsReleasedToPhysicsOneSecondAfterItLands_NotAfterItStarts()
    {
        Rigidbody rb = null!;
        var (fx, e) = Build(new LerpEffect { isTNT = true }, new Vector3(0, 30, 0), g =>
        {
            g.AddComponent(new BoxCollider { Size = Vector3.One });
            rb = g.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation });
        });
        fx.Player.Transform.Position = Vector3.Zero;
        var prop = fx.Scene.Find("prop")!;

        fx.Seconds(1.2f);
        Assert.Equal(e.positionToMoveTo, prop.Transform.Position);
        fx.Seconds(0.7f);
        Assert.True(rb.IsKinematic, "released before 1 s of rest");
        Assert.Equal(e.positionToMoveTo, prop.Transform.Position);

        fx.Seconds(0.4f);
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        // The mask limits the check to the rotation bits, whatever other constraints are set.
        Assert.Equal(RigidbodyConstraints.None, rb.Constraints & RigidbodyConstraints.FreezeRotation);
        // Half a second of free fall at 9.81 covers about 1.2 units, more than the 0.5 asked for.
        fx.Seconds(0.5f);
        Assert.True(prop.Transform.Position.Y < e.positionToMoveTo.Y - 0.5f, "falls once released");
    }
}
