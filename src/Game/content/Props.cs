using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.content;

/// <summary>
/// The course's props, built from boxes, cylinders and spheres: the explosive crate, its burst, the
/// death wings, a parked truck, spectators with three idle animations, houses, trees and flags. Models
/// stand on their own patch of grass, since beside the road there is only the drop.
/// </summary>
public static class Props
{
    public const float TntSize = 0.9f;

    /// <summary>The rising wings shown where a rider was blown up.</summary>
    public static readonly Prefab Wings = new("wings", BuildWings);

    /// <summary>The spectators' idle clips, chosen by the animator parameter "rnd": 0 cheer, 1 wave, 2 sway.</summary>
    public static readonly AnimationClip Cheer = new("cheer", true,
        new AnimationTrack(AnimatedProperty.PositionY, new Keyframe(0, 0), new Keyframe(0.18f, 0.45f), new Keyframe(0.36f, 0), new Keyframe(0.7f, 0)));

    public static readonly AnimationClip Wave = new("wave", true,
        new AnimationTrack(AnimatedProperty.RotationZ, new Keyframe(0, -10), new Keyframe(0.45f, 10), new Keyframe(0.9f, -10)));

    public static readonly AnimationClip Sway = new("sway", true,
        new AnimationTrack(AnimatedProperty.RotationY, new Keyframe(0, -25), new Keyframe(1.1f, 25), new Keyframe(2.2f, -25)),
        new AnimationTrack(AnimatedProperty.PositionY, new Keyframe(0, 0), new Keyframe(0.55f, 0.08f), new Keyframe(1.1f, 0), new Keyframe(1.65f, 0.08f), new Keyframe(2.2f, 0)));

    /// <summary>A red crate with black bands, its colliders and kinematic body held still until released.</summary>
    public static void TntCrate(GameObject crate)
    {
        var r = crate.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Box, Palette.Tnt, Vector3.Zero, new Vector3(TntSize, TntSize, TntSize));
        r.Add(MeshKind.Box, Palette.TntBand, new Vector3(0, TntSize * 0.3f, 0), new Vector3(TntSize + 0.02f, 0.1f, TntSize + 0.02f));
        r.Add(MeshKind.Box, Palette.TntBand, new Vector3(0, -TntSize * 0.3f, 0), new Vector3(TntSize + 0.02f, 0.1f, TntSize + 0.02f));
        r.Add(MeshKind.Box, Palette.TntLabel, new Vector3(0, 0, TntSize / 2 + 0.01f), new Vector3(0.5f, 0.25f, 0.02f));
        r.Add(MeshKind.Box, Palette.TntLabel, new Vector3(0, 0, -TntSize / 2 - 0.01f), new Vector3(0.5f, 0.25f, 0.02f));
        r.Add(MeshKind.Cylinder, Palette.TntBand, new Vector3(0, TntSize / 2 + 0.12f, 0), new Vector3(0.05f, 0.25f, 0.05f));
    }

    /// <summary>The burst: a fireball of sparks, and a grey smoke puff, both started when the object is switched on.</summary>
    public static void Burst(GameObject burst)
    {
        burst.AddComponent(new ParticleEffect
        {
            PlayOnAwake = true, BurstCount = 90, EmissionRate = 0, Duration = 0.1f, StartLifetime = 0.7f,
            StartSpeed = 9, ConeAngle = 180, ShapeRadius = 0.4f, StartSize = 0.7f, EndSize = 0.15f,
            StartColor = new Color(255, 230, 120), EndColor = new Color(255, 70, 0, 0), Gravity = new Vector3(0, -4, 0),
        });
        var smoke = burst.Scene.CreateObject("smoke", burst);
        smoke.AddComponent(new ParticleEffect
        {
            PlayOnAwake = true, BurstCount = 40, EmissionRate = 30, Duration = 0.5f, StartLifetime = 1.8f,
            StartSpeed = 2.5f, ConeAngle = 60, ShapeRadius = 0.6f, StartSize = 0.6f, EndSize = 1.6f,
            StartColor = new Color(90, 90, 90, 220), EndColor = new Color(160, 160, 160, 0), Gravity = new Vector3(0, 1.5f, 0), Additive = false,
        });
    }

    private static GameObject BuildWings(Scene scene)
    {
        var wings = scene.CreateObject("wings");
        var r = wings.AddComponent(new MeshRenderer { Emissive = true });
        // Across the screen (x), tipped up at the ends; the halo above where the rider's head was.
        r.Add(MeshKind.Sphere, Palette.Wings, new Vector3(-0.75f, 0.15f, 0), new Vector3(1.3f, 0.55f, 0.12f));
        r.Add(MeshKind.Sphere, Palette.Wings, new Vector3(0.75f, 0.15f, 0), new Vector3(1.3f, 0.55f, 0.12f));
        r.Add(MeshKind.Sphere, Palette.Wings, new Vector3(-1.2f, 0.45f, 0), new Vector3(0.6f, 0.5f, 0.1f));
        r.Add(MeshKind.Sphere, Palette.Wings, new Vector3(1.2f, 0.45f, 0), new Vector3(0.6f, 0.5f, 0.1f));
        r.Add(MeshKind.Torus, Palette.Halo, new Vector3(0, 0.9f, 0), new Vector3(0.35f, 0.35f, 0.35f));
        return wings;
    }

    /// <summary>A parked box truck facing along the course, on its own grass.</summary>
    public static void Truck(GameObject truck)
    {
        var r = truck.AddComponent(new MeshRenderer());
        Pad(r, new Vector3(9, 0.2f, 5));
        r.Add(MeshKind.Box, Palette.TruckBox, new Vector3(-1.0f, 1.9f, 0), new Vector3(4.6f, 2.4f, 2.3f));
        r.Add(MeshKind.Box, Palette.TruckCab, new Vector3(2.2f, 1.45f, 0), new Vector3(1.8f, 1.9f, 2.2f));
        r.Add(MeshKind.Box, Palette.Glass, new Vector3(2.95f, 1.85f, 0), new Vector3(0.35f, 0.7f, 1.9f));
        r.Add(MeshKind.Box, Palette.Glass, new Vector3(2.3f, 1.85f, 1.11f), new Vector3(1.0f, 0.6f, 0.02f));
        r.Add(MeshKind.Box, Palette.TntBand, new Vector3(0.3f, 0.55f, 0), new Vector3(7.2f, 0.3f, 2.0f));
        foreach (float x in (ReadOnlySpan<float>)[-2.4f, -1.2f, 2.2f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-1.05f, 1.05f])
            {
                // A cylinder stands along y; laid on its side it is a wheel turning about z.
                r.Add(new MeshPart(MeshKind.Cylinder, Palette.Tyre, new Vector3(x, 0.55f, z), new Vector3(0.95f, 0.3f, 0.95f), Rotations.FromEuler(90, 0, 0)));
            }
        }
    }

    /// <summary>One spectator: legs, a shirt of <paramref name="shirt"/>, arms up and a head.</summary>
    public static void Spectator(GameObject person, Color shirt)
    {
        var r = person.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Box, Palette.Rider, new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.9f, 0.3f));
        r.Add(MeshKind.Box, shirt, new Vector3(0, 1.25f, 0), new Vector3(0.55f, 0.7f, 0.35f));
        r.Add(MeshKind.Sphere, Palette.Skin, new Vector3(0, 1.8f, 0), new Vector3(0.36f, 0.36f, 0.36f));
        r.Add(new MeshPart(MeshKind.Box, shirt, new Vector3(-0.38f, 1.75f, 0), new Vector3(0.15f, 0.65f, 0.15f), Rotations.FromEuler(0, 0, -20)));
        r.Add(new MeshPart(MeshKind.Box, shirt, new Vector3(0.38f, 1.75f, 0), new Vector3(0.15f, 0.65f, 0.15f), Rotations.FromEuler(0, 0, 20)));
        person.AddComponent(new Animator()).AddState(Cheer, "rnd", 0).AddState(Wave, "rnd", 1).AddState(Sway, "rnd", 2);
    }

    /// <summary>The grass a row of spectators stands on.</summary>
    public static void Stand(GameObject stand, float length)
    {
        var r = stand.AddComponent(new MeshRenderer());
        Pad(r, new Vector3(length, 0.2f, 3));
    }

    public static void House(GameObject house, Color walls)
    {
        var r = house.AddComponent(new MeshRenderer());
        Pad(r, new Vector3(10, 0.2f, 9));
        r.Add(MeshKind.Box, walls, new Vector3(0, 2.2f, 0), new Vector3(7, 4.4f, 5.5f));
        r.Add(new MeshPart(MeshKind.Box, Palette.Roof, new Vector3(0, 5.0f, 1.3f), new Vector3(7.6f, 0.3f, 3.6f), Rotations.FromEuler(-38, 0, 0)));
        r.Add(new MeshPart(MeshKind.Box, Palette.Roof, new Vector3(0, 5.0f, -1.3f), new Vector3(7.6f, 0.3f, 3.6f), Rotations.FromEuler(38, 0, 0)));
        r.Add(MeshKind.Box, Palette.Trunk, new Vector3(0, 1.0f, 2.76f), new Vector3(1.1f, 2.0f, 0.04f));
        r.Add(MeshKind.Box, Palette.Glass, new Vector3(-2.2f, 2.6f, 2.76f), new Vector3(1.2f, 1.0f, 0.04f));
        r.Add(MeshKind.Box, Palette.Glass, new Vector3(2.2f, 2.6f, 2.76f), new Vector3(1.2f, 1.0f, 0.04f));
    }

    public static void Tree(GameObject tree)
    {
        var r = tree.AddComponent(new MeshRenderer());
        Pad(r, new Vector3(4, 0.2f, 4));
        r.Add(MeshKind.Cylinder, Palette.Trunk, new Vector3(0, 1.4f, 0), new Vector3(0.5f, 2.8f, 0.5f));
        r.Add(MeshKind.Sphere, Palette.Leaves, new Vector3(0, 3.6f, 0), new Vector3(2.8f, 2.6f, 2.8f));
        r.Add(MeshKind.Sphere, Palette.Leaves, new Vector3(0.5f, 4.6f, 0.2f), new Vector3(1.8f, 1.6f, 1.8f));
    }

    /// <summary>A pennant on a pole beside the road.</summary>
    public static void Flag(GameObject flag)
    {
        var r = flag.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Cylinder, Palette.RoadEdge, new Vector3(0, 2.5f, 0), new Vector3(0.12f, 5f, 0.12f));
        r.Add(MeshKind.Box, Palette.Flag, new Vector3(0.8f, 4.4f, 0), new Vector3(1.5f, 0.9f, 0.05f));
    }

    private static void Pad(MeshRenderer r, Vector3 size) => r.Add(MeshKind.Box, Palette.Grass, new Vector3(0, -size.Y / 2, 0), size);
}
