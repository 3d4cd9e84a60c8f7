using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// Moves a Jitter2 body as its Position and Orientation setters do (world inertia, contact cache,
/// wake-up), except in the broadphase: a shape whose new bounds stay inside its tree leaf's padded
/// box keeps its leaf, as the step itself keeps it for a body that moved by its own velocity. The
/// setters take every shape out of the tree and put it back in from the root, which the step then
/// does once more; for the bikes, whose heading is written every step, that was a tenth of a frame.
/// Jitter2 keeps the inertia update and the wake-up to itself, so they are reached by reflection; if
/// they are ever missing the mover falls back on the setters.
/// </summary>
internal static class BodyMover
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly Action<RigidBody>? UpdateWorldInertia =
        Bind<Action<RigidBody>>(typeof(RigidBody).GetMethod("UpdateWorldInertia", Private, Type.EmptyTypes));

    private static readonly Action<World, RigidBody, bool>? ActivateBodyNextStep =
        Bind<Action<World, RigidBody, bool>>(typeof(World).GetMethod("ActivateBodyNextStep", Private, [typeof(RigidBody), typeof(bool)]));

    private static readonly Func<World, float>? BroadphaseStepDt =
        Bind<Func<World, float>>(typeof(World).GetProperty("BroadphaseStepDt", Private)?.GetMethod);

    /// <summary>False when this build of Jitter2 lacks what the mover needs; <see cref="Move"/> then uses the setters.</summary>
    internal static bool InPlace { get; } = UpdateWorldInertia is not null && ActivateBodyNextStep is not null && BroadphaseStepDt is not null;

    /// <summary>Puts <paramref name="body"/> at <paramref name="position"/>, turned to <paramref name="orientation"/>.</summary>
    public static void Move(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        if (!InPlace)
        {
            body.Position = position;
            body.Orientation = orientation;
            return;
        }
        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
        UpdateWorldInertia!(body);
        // A moved body's cached contact points no longer stand where it touches.
        foreach (var arbiter in body.Contacts)
        {
            arbiter.Handle.Data.UsageMask = 0;
        }
        var world = body.World;
        var tree = world.DynamicTree;
        float dt = BroadphaseStepDt!(world);
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(dt);
            int leaf = ((IDynamicTreeProxy)shape).NodePtr;
            var bounds = shape.WorldBoundingBox;
            if (leaf < 0 || !tree.Nodes[leaf].ExpandedBox.Contains(in bounds))
            {
                tree.Update(shape, dt);
            }
        }
        ActivateBodyNextStep!(world, body, true);
    }

    private static T? Bind<T>(MethodInfo? method) where T : Delegate
    {
        if (method is null)
        {
            return null;
        }
        try
        {
            return method.CreateDelegate<T>();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
