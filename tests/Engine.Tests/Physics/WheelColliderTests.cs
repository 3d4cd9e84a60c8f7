/*
 * Checks wheel suspension and motor drive by stepping a physics scene and comparing the cart with
 * hand-worked figures. Both tests build the same four-wheeled cart inside the scene callback, step
 * the world until the cart has settled, then read its rigidbody and wheels. Settling comes before
 * torque is applied, since drive depends on ground contact.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>A flat cart on four wheels whose hubs sit 0.2 below its centre.</summary>
    private static (Rigidbody Cart, WheelCollider[] Wheels) Cart(Scene scene, float mass, float spring)
    {
        var cart = scene.Body("cart", new Vector3(0, 1.2f, 0), new Vector3(1, 0.2f, 2), mass: mass);
        // With rotation frozen the cart cannot tip, so the four springs share the load evenly and
        // the rest height has a simple closed form.
        cart.Constraints = RigidbodyConstraints.FreezeRotation;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var hub = cart.GameObject.CreateChild("wheel" + i, new Vector3(i % 2 == 0 ? -0.5f : 0.5f, -0.2f, i < 2 ? -0.8f : 0.8f));
            var wheel = hub.AddComponent<WheelCollider>();
            wheel.Radius = 0.3f;
            wheel.SuspensionDistance = 0.5f;
            wheel.Spring = spring;
            wheel.Damper = 30f;
            wheels[i] = wheel;
        }
        return (cart, wheels);
    }

    [Theory]
    [InlineData(4f, 400f)]
    [InlineData(8f, 400f)]
    [InlineData(8f, 800f)]
    public void Suspension_SettlesWhereTheSpringsCarryTheWeight(float mass, float spring)
    {
        Rigidbody cart = null!;
        WheelCollider[] wheels = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            (cart, wheels) = Cart(scene, mass, spring);
        });

        world.Steps(250);

        // At rest the four springs balance the weight: 4 kg on 400 gives 39.24 / 1600 = 0.0245, so
        // the hubs sit at 0.7755 and the cart's centre 0.2 higher, at 0.9755.
        float compression = mass * 9.81f / (4 * spring);
        float hubHeight = 0.5f + 0.3f - compression;
        Assert.Equal(hubHeight + 0.2f, cart.Transform.Position.Y, 2);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.All(wheels, w => Assert.Equal(0f, w.ContactPoint.Y, 3));
        Assert.All(wheels, w => Assert.Equal("ground", w.ContactCollider!.Name));
        // The cart's body box never touches the ground.
        Assert.True(cart.Transform.Position.Y - 0.1f > 0.1f);
    }

    [Fact]
    public void MotorTorque_DrivesAlongTheHeading_OnlyOnTheGround()
    {
        Rigidbody cart = null!;
        WheelCollider[] wheels = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            (cart, wheels) = Cart(scene, 4f, 400f);
            // A 90 degree yaw turns the +z heading onto world +x, so speed is expected in X and
            // none in Z.
            cart.Transform.EulerAngles = new Vector3(0, 90, 0);
        });
        world.Steps(100);

        foreach (var w in wheels)
        {
            w.MotorTorque = 0.3f;
        }
        world.Steps(50);

        // Four wheels, 1 N each, for one second on a 4 kg cart: about 1 unit/s along +x.
        Assert.Equal(1f, cart.Velocity.X, 1);
        Assert.Equal(0f, cart.Velocity.Z, 3);

        // The torque stays set while the cart is lifted out of reach of the ground, so an
        // unchanged X speed shows that airborne wheels give no push.
        cart.Transform.Position += new Vector3(0, 20, 0);
        float before = cart.Velocity.X;
        world.Steps(10);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        Assert.Equal(before, cart.Velocity.X, 3);
    }
}
