using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.look;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

public static partial class LevelBuilder
{
    /// <summary>Explosives drop in from the sky when the bike is this close, so the rider sees them land.</summary>
    public const int ExplosiveLaunchDistance = 60;

    /// <summary>Scenery flies in at twice this distance: close enough to be seen arriving.</summary>
    public const int SceneryLaunchDistance = 70;

    public const int FlagLaunchDistance = 45;

    /// <summary>The wings rise slowly enough to be watched, in units per second.</summary>
    public const int WingsSpeed = 3;

    /// <summary>The bikes' engine hum, the explosives with their bursts and wings, and what stands beside the road.</summary>
    private static void BuildHazards(Scene scene, LevelFile level, GameObject[] bikes)
    {
        foreach (var bike in bikes)
        {
            var hum = scene.CreateObject("engine_sound", bike);
            var source = hum.AddComponent(new AudioSource { Clip = SoundBank.EngineHum, Loop = true, PlayOnAwake = true, Volume = 0.12f, Category = AudioCategory.Ambience });
            hum.AddComponent(new engine_sound { engine_AudioSrc = source, rb = bike.GetComponent<Rigidbody>()! });
        }
        for (int i = 0; i < level.Explosives.Count; i++)
        {
            BuildExplosive(scene, level.Explosives[i], i + 1);
        }
        // What stands beside the road fades while it hides the bike from the race camera.
        var camera = scene.FindWithTag(Tags.MainCamera);
        var sight = camera?.GetComponent<CameraController>() is { } follow
            ? camera.AddComponent(new SightFade { Rider = follow.Player })
            : null;
        int n = 0;
        foreach (var spot in level.Roadside)
        {
            for (int i = 0; i < spot.Count; i++)
            {
                var at = new Vector3(spot.X + i * spot.Spacing, 0, spot.Z);
                var item = BuildRoadside(scene, spot, at, ++n);
                Recolour(item, Palette.Grass, level.Look.GrassColor);
                if (sight is not null && item.GetComponent<MeshRenderer>() is { } look)
                {
                    sight.Add(look, at);
                }
            }
            if (spot.Kind == "spectators" && spot.Count > 0)
            {
                // One voice for the whole stand, from its middle; stands differ a little in pitch.
                var crowd = scene.CreateObject($"crowd_{n}", new Vector3(spot.X + (spot.Count - 1) * spot.Spacing / 2, 1, spot.Z));
                crowd.AddComponent(new CrowdCheer { clip = SoundBank.Cheer, volume = 0.55f, pitch = 0.94f + n % 3 * 0.05f, reach = 12f + spot.Count * spot.Spacing / 2 });
            }
        }
    }

    private static void BuildExplosive(Scene scene, ExplosiveSpot spot, int number)
    {
        var at = new Vector3(spot.X, Props.TntSize / 2, spot.Z);

        // The burst stands apart from the crate, so it outlives the crate's vanishing a fifth of a second later.
        var burst = scene.CreateObject($"tnt_burst_{number}", at);
        burst.SetActive(false);
        Props.Burst(burst);
        // The wings leave a little ahead of the blast, where the race camera still sees them after it turns from the crash.
        var angel = scene.CreateObject("angel", burst);
        angel.Transform.LocalPosition = new Vector3(6, 1.5f, 0);
        angel.AddComponent(new angelDie { wings = Props.Wings, speed = WingsSpeed });

        var crate = scene.CreateObject($"tnt_{number}", at);
        crate.Tag = Tags.Tnt;
        crate.AddComponent(new BoxCollider { Size = new Vector3(Props.TntSize) });
        // While it flies in the body is held where the flight puts it; landing hands it to gravity.
        crate.AddComponent(new Rigidbody
        {
            Mass = 2,
            IsKinematic = spot.FlyIn,
            UseGravity = !spot.FlyIn,
            Constraints = spot.FlyIn ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None,
        });
        crate.AddComponent(new TNT { audio_clip = SoundBank.Explosion, volume = 0.6f, effect = burst });
        if (spot.FlyIn)
        {
            crate.AddComponent(new LerpEffect { isTNT = true, launchDistance = spot.LaunchDistance });
        }
        Props.TntCrate(crate);
    }

    /// <summary>Gives the patches scenery stands on the level's own ground colour.</summary>
    private static void Recolour(GameObject item, Color from, Color to)
    {
        if (from == to)
        {
            return;
        }
        var r = item.GetComponent<MeshRenderer>();
        if (r is null)
        {
            return;
        }
        for (int i = 0; i < r.Parts.Count; i++)
        {
            if (r.Parts[i].Color == from)
            {
                r.SetPart(i, r.Parts[i] with { Color = to });
            }
        }
    }

    private static GameObject BuildRoadside(Scene scene, RoadsideSpot spot, Vector3 at, int number)
    {
        int launch(int own) => spot.LaunchDistance > 0 ? spot.LaunchDistance : own;
        // Fronts face the road.
        var facing = Rotations.FromEuler(0, spot.Z < 0 ? 0 : 180, 0);
        var go = scene.CreateObject($"{spot.Kind}_{number}", at);
        go.Transform.Rotation = facing;
        switch (spot.Kind)
        {
            case "truck":
                go.Transform.Rotation = Quaternion.Identity;
                Props.Truck(go);
                var source = go.AddComponent(new AudioSource { Volume = 0.45f, SpatialBlend = 1, Category = AudioCategory.Ambience });
                go.AddComponent(new horn { ads = source, horns = SoundBank.Horns });
                break;
            case "spectators":
                Props.Stand(go, spot.Spacing + 0.4f);
                var person = scene.CreateObject("spectator", go);
                Props.Spectator(person, Palette.Shirts[number % Palette.Shirts.Length]);
                person.AddComponent(new randomAnim());
                break;
            case "house":
                Props.House(go, Palette.Wall);
                go.AddComponent(new LerpEffect { isArchiViz = true, launchDistance = launch(SceneryLaunchDistance) });
                break;
            case "tree":
                Props.Tree(go);
                go.AddComponent(new LerpEffect { isArchiViz = true, launchDistance = launch(SceneryLaunchDistance) });
                break;
            case "pine":
                Scenery.Pine(go, number);
                go.AddComponent(new LerpEffect { isArchiViz = true, launchDistance = launch(SceneryLaunchDistance) });
                break;
            case "rock":
                Scenery.Rock(go, number);
                go.AddComponent(new LerpEffect { isArchiViz = true, launchDistance = launch(SceneryLaunchDistance) });
                break;
            case "cactus":
                Scenery.Cactus(go, number);
                go.AddComponent(new LerpEffect { isArchiViz = true, launchDistance = launch(SceneryLaunchDistance) });
                break;
            case "tower":
                Scenery.Tower(go, number);
                go.AddComponent(new LerpEffect { isArchiViz = true, launchDistance = launch(SceneryLaunchDistance) });
                break;
            default:
                Props.Flag(go);
                go.AddComponent(new LerpEffect { launchDistance = launch(FlagLaunchDistance) });
                break;
        }
        return go;
    }
}
