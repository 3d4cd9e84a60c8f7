using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.look;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>Builds a player's bike: the kit bike on a rigid body, the rider control, the rank display and the model.</summary>
public static class BikeFactory
{
    public const float BodyMass = 5f;

    /// <summary>Height of the bike's origin above the ground when it stands on its wheels.</summary>
    public const float RideHeight = 0.95f;

    public static GameObject BuildPlayer(Scene scene, BikeModel model, Vector3 position, race_calculation ranking, TextLabel rank2D, FillImage nitroGauge)
    {
        var bike = scene.CreateObject("player", position);
        bike.Tag = Tags.Player;
        bike.Transform.Rotation = Rotations.FromEuler(0, 90, 0);

        // Rotation is the kit's to keep; sideways movement is locked so contacts never push the bike off the course.
        bike.AddComponent(new Rigidbody
        {
            Mass = BodyMass,
            CanSleep = false,
            // The bike rides on ray wheels and its body box never meets thin shapes at speed; sweeping
            // it (and the pile it carries) every step would cost more than the rest of the race.
            ContinuousCollision = ContinuousCollisionMode.Off,
            Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ,
            // The pile's blocks stand in the physics world as one box that grows with the pile: turning
            // the bike each step then moves one shape, not one per block.
            GroupChildTriggers = true,
        });
        bike.AddComponent(new BoxCollider { Center = new Vector3(0, 0.1f, 0), Size = new Vector3(0.4f, 0.7f, 1.6f) });
        var kit = bike.AddComponent(new KitBike { PedalPower = model.PedalPower });

        var rankLabel = scene.CreateObject("rank_label", bike);
        rankLabel.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var rank3D = rankLabel.AddComponent(new WorldText { Text = "player", Color = Color.White, FontSize = 36 });
        rankLabel.AddComponent(new RiderLabel { Rider = bike.Transform, Height = 2.6f });

        bike.AddComponent(new PlayerMovement
        {
            velocitySpeed = model.VelocitySpeed,
            topVelocity = model.TopVelocity,
            car_speed = model.CarSpeed,
            crash_sounds = SoundBank.Crashes,
            bmx = kit,
        });
        bike.AddComponent(new get_my_pos { rc = ranking, isForPlayer = true, rank_txt = rank3D, rank_txt2D = rank2D });
        bike.AddComponent(new coin_manager { clip = SoundBank.Coin });
        AddBridgeLayer(bike);
        AddNitro(bike, nitroGauge);
        AddRideNoise(bike, kit);
        AddModel(bike, model);
        return bike;
    }

    /// <summary>Ramp step: 0.5 units along the course and tan 20° of that up, so one block a physics step keeps up at 20 units/s.</summary>
    public const float LengthLevel = 0.25f;
    public const float HightLevel = 0.091f;
    public const float XStartPos = 2f;

    /// <summary>Where a bridge starts: 3 units ahead of the bike at wheel-contact height.</summary>
    public static readonly Vector3 GenerationPoint = new(0, -RideHeight, 3);

    /// <summary>Tyres, freewheel and the rush of air, each a loop the bike's speed bends.</summary>
    private static void AddRideNoise(GameObject bike, KitBike kit)
    {
        AudioSource Loop(AudioClip clip) => bike.AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = 0, Category = AudioCategory.Ambience });
        bike.AddComponent(new RideNoise
        {
            tyres = Loop(SoundBank.TyreRoll),
            freewheel = Loop(SoundBank.Freewheel),
            air = Loop(SoundBank.Wind),
            body = bike.GetComponent<Rigidbody>()!,
            kit = kit,
            rider = bike.GetComponent<PlayerMovement>()!,
        });
    }

    private static void AddNitro(GameObject bike, FillImage gauge)
    {
        var sound = bike.AddComponent(new AudioSource { Clip = SoundBank.NitroBurn, Loop = true, Volume = 0.3f, Enabled = false });
        var flame = bike.Scene.CreateObject("nitro_flame", bike);
        flame.Transform.LocalPosition = new Vector3(0, -0.35f, -0.9f);
        // The effect blows out of the back of the bike.
        flame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        flame.AddComponent(new ParticleEffect
        {
            Looping = true,
            PlayOnAwake = true,
            BurstCount = 0,
            EmissionRate = 90,
            StartLifetime = 0.35f,
            StartSpeed = 7,
            ConeAngle = 12,
            StartSize = 0.45f,
            EndSize = 0.1f,
            StartColor = new Color(120, 200, 255),
            EndColor = new Color(40, 80, 255, 0),
        });
        flame.SetActive(false);
        bike.AddComponent(new nitro_manager { nitro_fill = gauge, nitro_sound = sound, effect_stuff = flame });
    }

    private static void AddBridgeLayer(GameObject bike)
    {
        bike.AddComponent(new soundManager { clip = SoundBank.Pickup });
        var point = bike.Scene.CreateObject("generation_point", bike);
        point.Transform.LocalPosition = GenerationPoint;
        var building = bike.AddComponent(new AudioSource { Clip = SoundBank.Building, Volume = 0.4f });
        bike.AddComponent(new generateTiles
        {
            hightLevel = HightLevel,
            lengthLevel = LengthLevel,
            xStartPos = XStartPos,
            generationPoint = point.Transform,
            buildingSource = building,
        });
    }

    /// <summary>The bike drawn along its own forward axis: two wheels, a frame, a seat and the rider.</summary>
    public static void AddModel(GameObject bike, BikeModel model)
    {
        var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var r = bike.AddComponent(new MeshRenderer());
        r.Add(new MeshPart(MeshKind.Cylinder, Palette.Tyre, new Vector3(0, -0.6f, 0.62f), new Vector3(0.7f, 0.08f, 0.7f), wheel));
        r.Add(new MeshPart(MeshKind.Cylinder, Palette.Tyre, new Vector3(0, -0.6f, -0.62f), new Vector3(0.7f, 0.08f, 0.7f), wheel));
        r.Add(MeshKind.Box, model.Frame, new Vector3(0, -0.3f, 0), new Vector3(0.1f, 0.12f, 1.2f));
        r.Add(new MeshPart(MeshKind.Box, model.Frame, new Vector3(0, -0.35f, 0.45f), new Vector3(0.1f, 0.6f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f)));
        r.Add(MeshKind.Box, model.Frame, new Vector3(0, -0.25f, -0.3f), new Vector3(0.1f, 0.5f, 0.1f));
        r.Add(MeshKind.Box, Palette.Tyre, new Vector3(0, 0.0f, -0.3f), new Vector3(0.2f, 0.06f, 0.3f));
        r.Add(MeshKind.Box, Palette.Tyre, new Vector3(0, 0.05f, 0.62f), new Vector3(0.6f, 0.05f, 0.05f));
        r.Add(new MeshPart(MeshKind.Box, model.Shirt, new Vector3(0, 0.45f, -0.05f), new Vector3(0.35f, 0.7f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f)));
        r.Add(MeshKind.Sphere, Palette.Skin, new Vector3(0, 0.95f, 0.15f), new Vector3(0.3f, 0.3f, 0.3f));
        r.Add(MeshKind.Box, Palette.Rider, new Vector3(0.12f, -0.15f, 0.05f), new Vector3(0.1f, 0.5f, 0.12f));
        r.Add(MeshKind.Box, Palette.Rider, new Vector3(-0.12f, -0.15f, 0.05f), new Vector3(0.1f, 0.5f, 0.12f));
    }
}
