using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Game.Tests;

/// <summary>Delivers contact callbacks straight to a component, for tests of what a component does with a contact.</summary>
internal static class Contacts
{
    public static void Enter(Component target, Collider other) => target.OnTriggerEnter(other);

    public static void Stay(Component target, Collider other) => target.OnTriggerStay(other);

    public static void Exit(Component target, Collider other) => target.OnTriggerExit(other);

    public static void Collide(Component target, Collider other) => target.OnCollisionEnter(new Collision(other));

    /// <summary>A trigger collider on a fresh object with <paramref name="tag"/>, out of everyone's way, to touch components with.</summary>
    public static Collider Tagged(GameFixture game, string tag)
    {
        var o = game.Scene.CreateObject(tag + "_probe", new System.Numerics.Vector3(0, -50, 0));
        o.Tag = tag;
        return o.AddComponent(new BoxCollider { IsTrigger = true });
    }
}
