/*
 * Builds what the player races against or has to dodge: bots, trains and planes on their
 * crossings, warning alarms and airships. BuildOpponents is the way in; it needs the ControlHub
 * and the player's bikes to be in the scene already, and lays the waypoints before the bots that
 * follow them. The code here creates objects and fills in component fields, while the movement
 * itself belongs to components such as bycle_bot, train_traffic and physics_path. The bots share
 * one waypoint list and one ranking. Hazards touch riders through tagged trigger children, not
 * through solid bodies.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.look;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

public static partial class LevelBuilder
{
    /// <summary>
    /// Linear drag of a bot's body per second. With the kit's pedalling and a push of 110 to 299 it
    /// holds the bots' cruising speeds between about 15 and 24 units/s, around the player's 20,
    /// where without drag the push would speed them up for ever.
    /// </summary>
    public const float BotDrag = 0.445f;

    /// <summary>Spacing of the course waypoints the bots pick from.</summary>
    public const float WaypointSpacing = 20f;

    /// <summary>Train and plane hazards, their alarms, the airships, and the bots with their waypoints.</summary>
    private static void BuildOpponents(Scene scene, LevelFile level, race_calculation ranking, GameObject[] playerBikes)
    {
        // Must be found before the first bot is built, as each bot keeps a reference to it.
        var hub = ControlHub.Find(scene)!;
        var waypoints = BuildWaypoints(scene, level);
        for (int i = 0; i < level.Bots.Count; i++)
        {
            var bot = BuildBot(scene, level.Bots[i], i, ranking, hub, waypoints);
            // The player rides through bots rather than into them: touching one is seen by its
            // trigger volume and ends that bot's ride, and the player rides on.
            var body = bot.GetComponent<BoxCollider>()!;
            foreach (var bike in playerBikes)
            {
                // Set pair by pair, so a player bike missing from the array would still bump into
                // the bots.
                scene.Physics.IgnoreCollision(body, bike.GetComponent<BoxCollider>()!);
            }
        }
        // Trains and planes share this count: a train followed by a plane become "train_1" and
        // "plane_2".
        var crossingNumber = 0;
        foreach (var spot in level.Crossings)
        {
            BuildCrossing(scene, spot, ++crossingNumber);
        }
        for (int i = 0; i < level.Blimps.Count; i++)
        {
            BuildBlimp(scene, level.Blimps[i], i + 1);
        }
    }

    /// <summary>
    /// Lays points along the centre line, in rising x, and returns them in that order. The level
    /// needs at least one ground section, since the first one gives the starting x.
    /// </summary>
    private static List<Transform> BuildWaypoints(Scene scene, LevelFile level)
    {
        var parent = scene.CreateObject("waypoints");
        var list = new List<Transform>();
        int n = 0;
        // Running one spacing past the finish puts the last point beyond the line, so bots have
        // somewhere to head for as they cross it. From 0 with the finish at 95, the points are 0,
        // 20 and so on up to 100.
        for (float x = level.Ground[0].From; x <= level.Finish + WaypointSpacing; x += WaypointSpacing)
        {
            list.Add(scene.CreateObject($"waypoint_{++n}", parent).Transform);
            list[^1].Position = new Vector3(x, 0, 0);
        }
        return list;
    }

    /// <summary>
    /// Builds one bot from its spot in the level: the bike, its ride, its trigger, its driver, its
    /// rank label and its looks. The index gives the name, counted from 1, and the colours.
    /// </summary>
    private static GameObject BuildBot(Scene scene, BotSpot spot, int index, race_calculation ranking, ControlHub hub, List<Transform> waypoints)
    {
        var kit = KitBike.CreateBike(scene, $"bot_{index + 1}", new Vector3(spot.X, BikeFactory.RideHeight, spot.Z));
        var bot = kit.GameObject;
        bot.Tag = Tags.Bot;
        var rb = bot.GetComponent<Rigidbody>()!;
        // The drag comes from the level's spot, so BotDrag applies to callers that pass no value.
        SetBotRide(kit, spot.Drag);
        rb.ContinuousCollision = ContinuousCollisionMode.Off;
        AddBotTrigger(bot);
        // Each bot holds the same list object, so a change made to it through one bot would show
        // in the others.
        bot.AddComponent(new bycle_bot
        {
            wayPointsList = waypoints,
            crash_sounds = SoundBank.Crashes,
            outsideControls = hub,
            bmx = kit,
        });

        var label = scene.CreateObject("rank_label", bot);
        label.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var text = label.AddComponent(new WorldText { Color = Color.White, FontSize = 36 });
        label.AddComponent(new RiderLabel { Rider = bot.Transform });
        // Ties the label to the ranking: this component gets both the shared race_calculation and
        // the text that shows the place.
        bot.AddComponent(new get_my_pos { rc = ranking, rank_txt = text });
        // Enters the bot in the ranking; without this it would race but not be counted among the
        // bikes.
        ranking.bikes.Add(bot.Transform);

        // Frames and shirts wrap round separately, so any number of bots gets colours. With 4
        // frames and 3 shirts, for example, a pairing would come back after 12 bots.
        var look = new BikeModel(bot.Name, Palette.BotFrames[index % Palette.BotFrames.Length], Palette.BotShirts[index % Palette.BotShirts.Length], 0, 0, 0, 0, 0, false, 0, 0);
        BikeFactory.AddModel(bot, look);
        return bot;
    }

    /// <summary>
    /// A bot's bike rides against its body's drag alone, not the kit's riding drag: the push drawn for
    /// each bot then spreads their cruising speeds as widely as it is meant to.
    /// </summary>
    public static void SetBotRide(KitBike kit, float drag = BotDrag)
    {
        kit.RideDrag = 0;
        // Under linear drag a steady push settles where drag cancels it: at 0.445 and 20 units/s
        // the drag takes about 8.9 units/s each second. Half the drag would double the cruising
        // speed.
        kit.GetComponent<Rigidbody>()!.Drag = drag;
    }

    /// <summary>
    /// The volume in which a bot sees what touches it: a little larger than its body all round, since
    /// two solid bodies only ever touch and never overlap.
    /// </summary>
    public static BoxCollider AddBotTrigger(GameObject bot) =>
        bot.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.3f, 0), Size = new Vector3(0.8f, 1.4f, 2.2f) });

    /// <summary>
    /// Builds a hazard, its model and its alarm around a fixed point on the course. Kind and
    /// Heading are compared with one word each, so anything but "plane" makes a train and anything
    /// but "far" starts from the near side.
    /// </summary>
    private static void BuildCrossing(Scene scene, CrossingSpot spot, int number)
    {
        bool plane = spot.Kind == "plane";
        var crossing = scene.CreateObject($"crossing_{number}", new Vector3(spot.X, 0, 0));
        if (!plane)
        {
            BuildTrack(crossing, spot.From);
        }

        float height = plane ? spot.Height : 0f;
        bool far = spot.Heading == "far";
        // From is a distance from the centre line and its sign comes from the heading: with 60, a
        // far hazard starts at z -60 and a near one at z 60.
        var hazard = scene.CreateObject(plane ? $"plane_{number}" : $"train_{number}", new Vector3(spot.X, height, far ? -spot.From : spot.From));
        // Yaw 0 from the far side: its forward axis runs across the course towards the camera; from the
        // near side it turns round and runs away from it.
        hazard.Transform.Rotation = Rotations.FromEuler(0, far ? 0 : 180, 0);
        // Kinematic and free of gravity, so contacts don't push it off its line and a plane keeps
        // its height.
        hazard.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, CanSleep = false, ContinuousCollision = ContinuousCollisionMode.Off });
        if (spot.Sound)
        {
            hazard.AddComponent(new AudioSource { Clip = plane ? SoundBank.PlaneDrone : SoundBank.TrainRumble, Loop = true, Volume = plane ? 0.35f : 0.6f, SpatialBlend = 1, Category = AudioCategory.Ambience });
        }
        // An Activation of zero or less switches the distance check off. The distance is taken
        // from the crossing, which stays put on the course, and not from the hazard, which moves.
        hazard.AddComponent(new train_traffic
        {
            speed = spot.Speed,
            restart_time = spot.RestartTime,
            haveAudioAttached = spot.Sound,
            localForward = spot.LocalForward,
            isplane = plane,
            distanceActivation = spot.Activation > 0,
            distanceToActivate = spot.Activation,
            distanceSource = crossing.Transform,
        });
        if (plane)
        {
            BuildPlaneModel(hazard);
        }
        else
        {
            BuildTrainModel(hazard);
            // On a child, so the hazard's own emitter stays the only one on its object.
            var horn = scene.CreateObject("train_horn", hazard);
            var hornSource = horn.AddComponent(new AudioSource { Clip = SoundBank.TrainHorn, Volume = 0.7f, SpatialBlend = 0.7f, Category = AudioCategory.Ambience });
            horn.AddComponent(new TrainHorn { ads = hornSource, speed = spot.Speed });
        }
        // Planes get an alarm too, though no track.
        BuildAlarm(scene, spot, number);
    }

    /// <summary>A trigger part of a hazard, tagged so riders die on touching it.</summary>
    private static GameObject HazardPart(GameObject hazard, string name, Vector3 at, Vector3 size)
    {
        // A child of the hazard, so the volume travels with it. Positions and sizes of meshes
        // added to the part are measured from the part's own centre.
        var part = hazard.Scene.CreateObject(name, hazard);
        part.Transform.LocalPosition = at;
        // The tag sits on the object that holds the collider, as that is the one a rider touches.
        part.Tag = Tags.Enemy;
        part.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        return part;
    }

    private static void BuildTrainModel(GameObject train)
    {
        // Cylinders stand along y; this quarter turn lays them along x, so one 2.7 long cylinder
        // makes the wheels on both sides.
        var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        for (int car = 0; car < 3; car++)
        {
            // Gives 8.6, 0 and -8.6. The engine comes first along the forward axis, and cars 8
            // long leave gaps of 0.6.
            float along = (1 - car) * 8.6f;
            var part = HazardPart(train, car == 0 ? "engine" : $"car_{car}", new Vector3(0, 1.8f, along), new Vector3(2.8f, 3.2f, 8f));
            var r = part.AddComponent(new MeshRenderer());
            var body = car == 0 ? Palette.Train : Palette.TrainCar;
            r.Add(MeshKind.Box, body, new Vector3(0, 0.1f, 0), new Vector3(2.8f, 2.6f, 8f));
            r.Add(MeshKind.Box, Palette.FinishDark, new Vector3(0, -1.35f, 0), new Vector3(2.4f, 0.5f, 7.4f));
            // The body's side is at 1.4 and the pane reaches from 1.40 to 1.42, so it shows
            // outside the wall instead of being buried in it.
            r.Add(MeshKind.Box, Palette.TrainWindow, new Vector3(1.41f, 0.6f, 0), new Vector3(0.02f, 0.8f, 6.4f));
            r.Add(MeshKind.Box, Palette.TrainWindow, new Vector3(-1.41f, 0.6f, 0), new Vector3(0.02f, 0.8f, 6.4f));
            r.Add(MeshKind.Box, Palette.FinishDark, new Vector3(0, 1.5f, 0), new Vector3(2.9f, 0.25f, 8.1f));
            // Runs twice, for -1 and 1: one axle behind the middle of the car and one ahead.
            for (int w = -1; w <= 1; w += 2)
            {
                r.Add(new MeshPart(MeshKind.Cylinder, Palette.Tyre, new Vector3(0, -1.45f, w * 2.8f), new Vector3(0.9f, 2.7f, 0.9f), wheel));
            }
            if (car == 0)
            {
                r.Add(MeshKind.Cylinder, Palette.FinishDark, new Vector3(0, 2.0f, 2.6f), new Vector3(0.6f, 1.2f, 0.6f));
                // Centred just past the front face at 4, so the lamp stands out from it.
                r.Add(MeshKind.Box, Palette.Coin, new Vector3(0, -0.2f, 4.02f), new Vector3(1.8f, 0.6f, 0.05f));
            }
        }
    }

    private static void BuildPlaneModel(GameObject plane)
    {
        // A quarter turn about x lays the upright cylinder along z, the direction of flight.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The collider covers the body alone. The propeller, the tailplane's ends and the top of
        // the fin are drawn outside it and touch nobody.
        var fuselage = HazardPart(plane, "fuselage", Vector3.Zero, new Vector3(1.2f, 1.2f, 6f));
        var r = fuselage.AddComponent(new MeshRenderer());
        r.Add(new MeshPart(MeshKind.Cylinder, Palette.Plane, Vector3.Zero, new Vector3(1.1f, 6f, 1.1f), along));
        r.Add(MeshKind.Sphere, Palette.PlaneTrim, new Vector3(0, 0, 3f), new Vector3(1.1f, 1.1f, 0.8f));
        r.Add(MeshKind.Box, Palette.FinishDark, new Vector3(0, 0, 3.45f), new Vector3(2.6f, 0.15f, 0.05f));
        r.Add(MeshKind.Box, Palette.TrainWindow, new Vector3(0, 0.5f, 1.3f), new Vector3(0.7f, 0.35f, 1f));
        r.Add(MeshKind.Box, Palette.PlaneTrim, new Vector3(0, 0.8f, -2.7f), new Vector3(0.12f, 1.4f, 0.9f));
        r.Add(MeshKind.Box, Palette.Plane, new Vector3(0, 0.1f, -2.7f), new Vector3(3f, 0.1f, 0.8f));
        // A part of its own, so the deadly volume is a thin slab. One box round both body and
        // wings would also hit riders in the empty corners between them.
        var wings = HazardPart(plane, "wings", new Vector3(0, 0, 0.6f), new Vector3(8f, 0.35f, 1.6f));
        var w = wings.AddComponent(new MeshRenderer());
        w.Add(MeshKind.Box, Palette.Plane, Vector3.Zero, new Vector3(8f, 0.15f, 1.6f));
        // Slightly raised and thicker than the wing, so the coloured tip shows above it instead of
        // flickering in the same plane.
        w.Add(MeshKind.Box, Palette.PlaneTrim, new Vector3(3.6f, 0.01f, 0), new Vector3(0.8f, 0.16f, 1.6f));
        w.Add(MeshKind.Box, Palette.PlaneTrim, new Vector3(-3.6f, 0.01f, 0), new Vector3(0.8f, 0.16f, 1.6f));
    }

    /// <summary>Rails across the course on an embankment; only drawn, so nothing rides on it.</summary>
    private static void BuildTrack(GameObject crossing, float from)
    {
        // Here near is the end with the lower z, 40 beyond a start at -from; the other end is
        // fixed. With from at 60 the track runs from -100 to 120, so it is 220 long around z 10.
        float near = -from - 40, far = 120;
        float length = far - near, mid = (near + far) / 2;
        var r = crossing.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Box, Palette.Cliff, new Vector3(0, -10.6f, mid), new Vector3(4f, 20.6f, length));
        r.Add(MeshKind.Box, Palette.Sleeper, new Vector3(0, 0.05f, mid), new Vector3(3.2f, 0.1f, length));
        // The sleepers end at 0.1 and the rail spans 0.10 to 0.22, so it rests on them.
        r.Add(MeshKind.Box, Palette.Rail, new Vector3(1.1f, 0.16f, mid), new Vector3(0.12f, 0.12f, length));
        r.Add(MeshKind.Box, Palette.Rail, new Vector3(-1.1f, 0.16f, mid), new Vector3(0.12f, 0.12f, length));
    }

    private static void BuildAlarm(Scene scene, CrossingSpot spot, int number)
    {
        // Anything but "near" puts the alarm on the far side. Either way it stands half a unit
        // inside the course edge, shifted along the road by AlarmX.
        float side = spot.AlarmSide == "near" ? 1 : -1;
        var alarm = scene.CreateObject($"crossing_alarm_{number}", new Vector3(spot.X + spot.AlarmX, 0, side * (CourseWidth / 2 - 0.5f)));
        if (side < 0)
        {
            // The far-side alarm faces the road from behind it.
            alarm.Transform.Rotation = Rotations.FromEuler(0, 180, 0);
        }
        var r = alarm.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Cylinder, Palette.AlarmPost, new Vector3(0, 1.6f, 0), new Vector3(0.18f, 3.2f, 0.18f));
        r.Add(MeshKind.Box, Palette.FinishDark, new Vector3(0, 2.3f, 0), new Vector3(0.15f, 0.5f, 1.5f));
        // This board and the next share a centre and lean 45 degrees opposite ways, forming the
        // crossing's X.
        r.Add(new MeshPart(MeshKind.Box, Palette.AlarmPost, new Vector3(-0.1f, 3.0f, 0), new Vector3(0.05f, 0.25f, 1.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4)));
        r.Add(new MeshPart(MeshKind.Box, Palette.AlarmPost, new Vector3(-0.1f, 3.0f, 0), new Vector3(0.05f, 0.25f, 1.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4)));
        alarm.AddComponent(new AudioSource { Clip = SoundBank.CrossingBell, Loop = true, Volume = 0.5f, SpatialBlend = 1, Category = AudioCategory.Ambience });
        var light1 = AlarmLight(alarm, "light_1", 0.5f);
        var light2 = AlarmLight(alarm, "light_2", -0.5f);
        // Takes both lamps, so they have to be made first.
        alarm.AddComponent(new train_alarm { light1 = light1, light2 = light2, activationDistance = spot.AlarmDistance });
    }

    private static Light AlarmLight(GameObject alarm, string name, float across)
    {
        var go = alarm.Scene.CreateObject(name, alarm);
        // The dark housing's face is at -0.075, so the lamp sits just in front of it. It starts
        // disabled.
        go.Transform.LocalPosition = new Vector3(-0.12f, 2.3f, across);
        return go.AddComponent(new Light { Color = Palette.AlarmLight, Intensity = 2.5f, Range = 9, LampSize = 0.32f, Enabled = false });
    }

    /// <summary>An airship behind the course, circling six points; the mover turns its hull to the next.</summary>
    private static void BuildBlimp(Scene scene, BlimpSpot spot, int number)
    {
        // Set back by the radius plus 30, so the circle never comes nearer than 30 units to the
        // centre line, whatever its radius.
        var centre = new Vector3(spot.X, spot.Y, -spot.Radius - 30);
        var ring = new Transform[6];
        var parent = scene.CreateObject($"blimp_{number}_ring");
        for (int i = 0; i < ring.Length; i++)
        {
            // Steps of 60 degrees: point 0 lies a full radius along x, and point 1 half a radius
            // along x and about 0.87 along z.
            float a = i * MathF.Tau / ring.Length;
            ring[i] = scene.CreateObject($"point_{i + 1}", parent).Transform;
            ring[i].Position = centre + new Vector3(MathF.Cos(a) * spot.Radius, 0, MathF.Sin(a) * spot.Radius);
        }
        // Starts on the first ring point, so it doesn't have to fly in from elsewhere.
        var blimp = scene.CreateObject($"blimp_{number}", ring[0].Position);
        var hull = scene.CreateObject("hull", blimp);
        var r = hull.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Sphere, Palette.Blimp, Vector3.Zero, new Vector3(4f, 4f, 13f));
        // An upright and a flat fin at the same spot make a cross at the tail, which puts the nose
        // towards positive z.
        r.Add(MeshKind.Box, Palette.PlaneTrim, new Vector3(0, 0, -5.6f), new Vector3(0.2f, 4f, 2f));
        r.Add(MeshKind.Box, Palette.PlaneTrim, new Vector3(0, 0, -5.6f), new Vector3(4f, 0.2f, 2f));
        r.Add(MeshKind.Box, Palette.FinishDark, new Vector3(0, -2.2f, 0.5f), new Vector3(1f, 0.8f, 2.4f));
        // The array's order is the order of the points round the circle; reversing it would
        // reverse the ring.
        blimp.AddComponent(new physics_path { points = ring, speed = spot.Speed, rot_speed = spot.TurnRate });
    }
}
