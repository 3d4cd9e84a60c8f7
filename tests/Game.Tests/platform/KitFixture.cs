using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.platform;

namespace PedalBridge.Game.Tests.platform;

/// <summary>A course for one kit bike: the hub on "gameScenario", flat ground from x = −10 and the bike at x = 0.</summary>
internal sealed class KitFixture
{
    public const float Frame = 1f / 60f;

    public KitFixture(float groundLength = 1500f, float pedalPower = 25f, Action<Scene>? extra = null)
    {
        World = new GameWorld();
        World.Scenes.OpenNew("kit", scene =>
        {
            Hub = scene.CreateObject(ControlHub.ObjectName).AddComponent<ControlHub>();
            Ground(scene, "ground", -10f, groundLength);
            Bike = KitBike.CreateBike(scene, "bike", new Vector3(0, 0.9f, 0));
            Bike.PedalPower = pedalPower;
            extra?.Invoke(scene);
        });
        Body = Bike.GetComponent<Rigidbody>()!;
    }

    public GameWorld World { get; }

    public ControlHub Hub { get; private set; } = null!;

    public KitBike Bike { get; private set; } = null!;

    public Rigidbody Body { get; }

    public Vector3 Position => Body.Transform.Position;

    public Vector3 Euler => Body.Transform.EulerAngles;

    /// <summary>A flat static box whose top is at y = 0, from <paramref name="fromX"/> on.</summary>
    public static void Ground(Scene scene, string name, float fromX, float length, float top = 0f)
    {
        var go = scene.CreateObject(name, new Vector3(fromX + length / 2, top - 0.5f, 0));
        go.Tag = "ground";
        go.AddComponent<BoxCollider>().Size = new Vector3(length, 1, 6);
    }

    public void Seconds(float seconds) => World.Frames((int)MathF.Round(seconds * 60f), Frame);

    /// <summary>Runs for <paramref name="seconds"/>, calling <paramref name="each"/> after every frame.</summary>
    public void Seconds(float seconds, Action each)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            World.Frame(Frame);
            each();
        }
    }

    public static float Signed(float degrees) => Rotations.WrapSigned(degrees);
}
