/*
 * Dresses a race level whose objects already stand in the scene, adding meshes, particle effects
 * and feedback components to them. BuildLook drives it: it finds its targets by name or tag, then
 * hands ground sections to DressGround, water to DressWater, riders to AddDust and the finish to
 * Celebrate. It has to run after those objects are made and tagged, because a target it can't find
 * is skipped without an error. The helpers work in the local space of the object they dress, so
 * the dressing follows that object's position and rotation.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.look;
using PedalBridge.Game.platform;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>What a race level looks like beyond its rules: the land beside the road, the road's
/// markings, the water's movement and the effects that answer the riders. None of it touches physics.</summary>
public static partial class LevelBuilder
{
    /// <summary>How far the land reaches out on either side of the course, in units.</summary>
    public const float VergeWidth = 20f;

    /// <summary>
    /// A dash and its gap repeat every 5 units along the road.
    /// </summary>
    private const float DashLength = 2f;
    private const float DashGap = 3f;
    /// <summary>
    /// A target, not the exact length: DressGround stretches the stones so that a whole number
    /// fills the section.
    /// </summary>
    private const float KerbLength = 1f;

    /// <summary>Colours of the kerb stones along the road's edges, in turn.</summary>
    private static readonly Color KerbRed = Color.FromHex(0xD64541);

    private static void BuildLook(Scene scene, LevelFile level, GameObject[] bikes)
    {
        // Names count from 1 and the list from 0, so Ground[0] dresses "ground_1". Whoever names
        // the ground objects must keep the order of the level's list, or a section gets another
        // one's length.
        for (int i = 0; i < level.Ground.Count; i++)
        {
            var ground = scene.Find($"ground_{i + 1}");
            if (ground is not null)
            {
                DressGround(scene, ground, level.Ground[i].To - level.Ground[i].From, level.Look);
            }
        }
        var zones = new List<GameObject>();
        scene.FindAllWithTag(Tags.DieZone, zones);
        foreach (var zone in zones)
        {
            // The far walls' strips are death zones with no water of their own.
            if (zone.GetComponent<MeshRenderer>() is { } water)
            {
                DressWater(scene, zone, water);
            }
        }
        // Either backdrop may be missing or have no renderer; the null checks then pass over it.
        foreach (var name in (ReadOnlySpan<string>)["hills", "clouds"])
        {
            if (scene.Find(name)?.GetComponent<MeshRenderer>() is { } backdrop)
            {
                backdrop.CastsShadows = false;
            }
        }

        foreach (var bike in bikes)
        {
            // AddDust is shared with the bots below, while PilePop and PileFade go to the bikes
            // passed in and not to bots.
            AddDust(scene, bike);
            bike.AddComponent(new PilePop());
            bike.AddComponent(new PileFade());
        }
        var bots = new List<GameObject>();
        scene.FindAllWithTag(Tags.Bot, bots);
        foreach (var bot in bots)
        {
            AddDust(scene, bot);
        }

        if (scene.Find("finish") is { } finish)
        {
            Celebrate(scene, finish);
        }
        if (scene.FindWithTag(Tags.MainCamera) is { } camera)
        {
            // On real seconds: a blast that ends the race still shakes while the game clock stands. As
            // strong as the player's shake setting asks.
            float strength = DisplaySettings.Shake(scene.World.Store) / 100f;
            // The clip is stored under BlastShake.ClipName, so the name has to stay the same on
            // both sides. A setting of 50 gives an amplitude of 0.175; a setting of 0 still adds
            // the clip, but with no movement in it.
            camera.AddComponent(new Animation { UseRealTime = true }).AddClip(AnimationClip.Shake(BlastShake.ClipName, amplitude: 0.35f * strength, length: 0.45f, steps: 10));
        }
        // Bursts must be numbered from 1 without a gap, since the loop ends at the first missing
        // name: with 1, 2 and 4 in the scene, number 4 gets no BlastShake.
        for (int n = 1; scene.Find($"tnt_burst_{n}") is { } burst; n++)
        {
            burst.AddComponent(new BlastShake());
        }
    }

    /// <summary>Land either side of the road down to the water, a dashed centre line and kerb stones along both edges.</summary>
    private static void DressGround(Scene scene, GameObject ground, float length, LevelLook look)
    {
        // The section must already have its renderer; the land and markings are added to it as
        // further parts.
        var r = ground.GetComponent<MeshRenderer>()!;
        // The middle of a verge: half the course plus half the verge, so its inner edge meets the
        // course edge exactly and its outer edge lies VergeWidth further out.
        float side = CourseWidth / 2 + VergeWidth / 2;
        foreach (float z in (ReadOnlySpan<float>)[side, -side])
        {
            // A hair below the road's grass so the two never fight where they meet.
            r.Add(MeshKind.Box, look.GrassColor, new Vector3(0, -0.01f, z), new Vector3(length, GroundDepth, VergeWidth));
            // 20 high around -10.51, so the cliff runs from -0.51 down to -20.51 below the
            // section's origin.
            r.Add(MeshKind.Box, look.CliffColor, new Vector3(0, -10.5f - 0.01f, z), new Vector3(length, 20, VergeWidth));
        }

        // Upper face of the road in local space, which holds as long as the section's origin lies
        // at the middle of its depth.
        float top = GroundDepth / 2;
        // Rounded down, so at least one full gap stays free at the far end. A section 30 long gets
        // (30 - 3) / 5 = 5 dashes, the first from -12 to -10 and the last from 8 to 10, with the
        // end at 15. Under 8 units there is none, and Max keeps the array size from going
        // negative.
        int dashes = Math.Max(0, (int)((length - DashGap) / (DashLength + DashGap)));
        var at = new Vector3[dashes];
        var sizes = new Vector3[dashes];
        float start = -length / 2 + DashGap;
        for (int i = 0; i < dashes; i++)
        {
            // Boxes are placed by their centre: half a dash along, and half the 0.012 thickness
            // up, so the paint rests on the road.
            at[i] = new Vector3(start + i * (DashLength + DashGap) + DashLength / 2, top + 0.006f, 0);
            sizes[i] = new Vector3(DashLength, 0.012f, 0.16f);
        }
        if (dashes > 0)
        {
            // The dashes are joined into one mesh, so the renderer gains a single part however
            // long the road is.
            r.Add(MeshPart.Of(MeshData.Boxes(at, sizes), Palette.RoadEdge, Vector3.Zero));
        }

        // A length of 12.5 gives 12 stones of about 1.04 each. The minimum of one keeps the
        // division below valid for a section shorter than a stone.
        int stones = Math.Max(1, (int)(length / KerbLength));
        float stone = length / stones;
        // Rounded up for odd counts: 7 stones split into 4 and 3. It just sizes the list, which
        // holds two boxes per stone, one for each edge.
        int perColour = (stones + 1) / 2;
        // The number serves both as the first stone's index and as the choice of colour, so the
        // colours alternate along the edge while each needs one mesh part.
        foreach (int colour in (ReadOnlySpan<int>)[0, 1])
        {
            var centers = new List<Vector3>(perColour * 2);
            for (int i = colour; i < stones; i += 2)
            {
                float x = -length / 2 + (i + 0.5f) * stone;
                // With a width of 0.44, the stone's outer side lies exactly 1 unit inside the
                // course edge.
                float z = (CourseWidth - 2) / 2 - 0.22f;
                centers.Add(new Vector3(x, top + 0.03f, z));
                centers.Add(new Vector3(x, top + 0.03f, -z));
            }
            // Happens for the second colour when the section has a single stone.
            if (centers.Count == 0)
            {
                continue;
            }
            var size = new Vector3(stone, 0.06f, 0.44f);
            var sizeList = new Vector3[centers.Count];
            Array.Fill(sizeList, size);
            r.Add(MeshPart.Of(MeshData.Boxes(centers.ToArray(), sizeList), colour == 0 ? KerbRed : Palette.RoadEdge, Vector3.Zero));
        }
    }

    /// <summary>Moving water over the gap, and the splash a rider throws going in.</summary>
    private static void DressWater(Scene scene, GameObject zone, MeshRenderer water)
    {
        water.Water = true;
        water.CastsShadows = false;
        float surface = WaterY;
        var spray = scene.CreateObject("splash_spray", zone);
        // A narrow cone under strong gravity: the drops shoot up and fall back, fading out as they
        // shrink.
        var sprayEffect = spray.AddComponent(new ParticleEffect
        {
            BurstCount = 90,
            MaxParticles = 120,
            StartLifetime = 1.3f,
            StartSpeed = 9f,
            ConeAngle = 22f,
            ShapeRadius = 0.8f,
            StartSize = 0.55f,
            EndSize = 0.2f,
            StartColor = new Color(235, 248, 255, 240),
            EndColor = new Color(190, 225, 245, 0),
            Gravity = new Vector3(0, -15f, 0),
            Additive = false,
            Duration = 0.01f,
        });
        var ring = scene.CreateObject("splash_ring", zone);
        // At 88 degrees the cone is almost flat, so this burst spreads over the surface and widens
        // from 0.9 to 1.8 as it fades.
        var ringEffect = ring.AddComponent(new ParticleEffect
        {
            BurstCount = 48,
            MaxParticles = 64,
            StartLifetime = 1.6f,
            StartSpeed = 3.2f,
            ConeAngle = 88f,
            ShapeRadius = 0.4f,
            StartSize = 0.9f,
            EndSize = 1.8f,
            StartColor = new Color(255, 255, 255, 210),
            EndColor = new Color(220, 240, 255, 0),
            Additive = false,
            Duration = 0.01f,
        });
        // Comes last because WaterSplash needs both effects, along with the water's height, to
        // place and fire them.
        zone.AddComponent(new WaterSplash { SurfaceY = surface, Spray = sprayEffect, Ring = ringEffect });
    }

    private static void AddDust(Scene scene, GameObject bike)
    {
        var kit = bike.GetComponent<KitBike>();
        // Without a KitBike there is no ride height to place the dust by and no wheels to pose, so
        // the object is left as it was.
        if (kit is null)
        {
            return;
        }
        var dust = scene.CreateObject("wheel_dust", bike);
        // The bike's origin rides RideHeight above the road, so this puts the emitter 0.15 above
        // the ground, behind the middle of the bike.
        dust.Transform.LocalPosition = new Vector3(-0.75f, -kit.RideHeight + 0.15f, 0);
        // Thrown backwards and up from the tyre.
        dust.Transform.LocalRotation = Rotations.FromEuler(0, 0, 65);
        // Gravity points upwards here: the dust drifts up while it grows and fades.
        var effect = dust.AddComponent(new ParticleEffect
        {
            BurstCount = 0,
            MaxParticles = 80,
            Looping = true,
            StartLifetime = 0.9f,
            StartSpeed = 2.2f,
            ConeAngle = 35f,
            ShapeRadius = 0.25f,
            StartSize = 0.35f,
            EndSize = 1.1f,
            StartColor = new Color(214, 200, 176, 150),
            EndColor = new Color(230, 222, 205, 0),
            Gravity = new Vector3(0, 0.6f, 0),
            Additive = false,
        });
        bike.AddComponent(new WheelDust { Bike = kit, Dust = effect });
        bike.AddComponent(new WheelPose { Bike = kit });
    }

    /// <summary>Sparks over the finish banner and confetti in three colours, waiting for the player's bike.</summary>
    private static void Celebrate(Scene scene, GameObject finish)
    {
        // Effects are gathered in this component's list; one that isn't added to it takes no part
        // in the celebration.
        var party = finish.AddComponent(new FinishCelebration());
        var sparks = scene.CreateObject("finish_sparks", finish);
        sparks.Transform.LocalPosition = new Vector3(0, 5f, 0);
        party.Effects.Add(sparks.AddComponent(new ParticleEffect
        {
            BurstCount = 70,
            MaxParticles = 80,
            StartLifetime = 1.1f,
            StartSpeed = 5.5f,
            ConeAngle = 180f,
            StartSize = 0.45f,
            EndSize = 0.05f,
            StartColor = new Color(255, 236, 140),
            EndColor = new Color(255, 120, 40, 0),
            Gravity = new Vector3(0, -6f, 0),
            Duration = 0.01f,
        }));
        // One emitter per colour. The offsets below suit four of them, at -0.375, -0.125, 0.125
        // and 0.375 of the course width; another count needs a new 1.5 and a new divisor to stay
        // centred.
        Color[] colours = [Palette.Ui, Palette.GatePlus, Palette.Nitro, Palette.GateMinus];
        for (int i = 0; i < colours.Length; i++)
        {
            var confetti = scene.CreateObject($"finish_confetti_{i + 1}", finish);
            // Low over the line, so the race camera sees it rise and drift down around the rider.
            confetti.Transform.LocalPosition = new Vector3(0, 4.2f, (i - 1.5f) * CourseWidth / 4);
            // The burst of 45 and 1.2 seconds at 30 per second make about 81 pieces. They outlive
            // the emission, so they can be in the air together, and MaxParticles has to stay above
            // that sum.
            party.Effects.Add(confetti.AddComponent(new ParticleEffect
            {
                BurstCount = 45,
                MaxParticles = 90,
                EmissionRate = 30,
                Duration = 1.2f,
                StartLifetime = 3.2f,
                StartSpeed = 4.2f,
                ConeAngle = 65f,
                ShapeRadius = 1.2f,
                StartSize = 0.3f,
                EndSize = 0.22f,
                StartColor = colours[i],
                EndColor = colours[i].WithAlpha(60),
                Gravity = new Vector3(0, -2.6f, 0),
                Additive = false,
            }));
        }
    }
}
