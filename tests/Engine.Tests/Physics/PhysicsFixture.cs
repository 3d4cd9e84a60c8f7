/*
 * Opens one-scene worlds, fills them with boxes and drives them forward by frames or by physics
 * steps. Body builds on Box, which adds the collider first; without a Rigidbody on it or above it,
 * that collider is static.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in a fresh world, stepped with fixed 1/60 s frames.</summary>
internal static class PhysicsFixture
{
    public const float Frame = 1f / 60f;

    public static GameWorld Open(Action<Scene> build)
    {
        var world = new GameWorld();
        world.Scenes.OpenNew("test", build);
        return world;
    }

    /// <summary>Frames until <paramref name="steps"/> more physics steps have run.</summary>
    public static void Steps(this GameWorld world, int steps)
    {
        var physics = world.ActiveScene!.Physics;
        long target = physics.StepCount + steps;
        // A frame of 1/60 s is shorter than a step of 0.02 s, so some frames run no step; hence
        // the step counter is watched instead of counting frames.
        while (physics.StepCount < target)
        {
            world.Frame(Frame);
        }
    }

    public static void Seconds(this GameWorld world, float seconds) => world.Frames((int)MathF.Round(seconds * 60f));

    public static BoxCollider Box(this Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        // Set after parenting and in world space, so a child's position is not relative to its
        // parent.
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static BoxCollider Ground(this Scene scene, float length = 200f) =>
        scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(length, 1, 20));

    public static Rigidbody Body(this Scene scene, string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true, bool kinematic = false, bool trigger = false)
    {
        var box = scene.Box(name, position, size, trigger);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>Angle in degrees between a rotation and the identity.</summary>
    public static float AngleFromIdentity(Quaternion q)
    {
        // q and -q are the same rotation, hence the absolute value. Rounding can push W just past
        // 1, where Acos gives NaN, hence the clamp. For example, W = 0.7071 gives 90 degrees.
        float w = Math.Clamp(MathF.Abs(Quaternion.Normalize(q).W), 0f, 1f);
        return 2f * MathF.Acos(w) * Rotations.Rad2Deg;
    }
}
