/*
 * Builds the whole runner scene in code: a looped path with a track mesh sampled from it, a player
 * that follows the path, a spawner fed with templates, a camera, and the layered screens. The
 * player's FollowPath is the shared link, handed to both the spawner and the camera, so the player
 * is built before them. Follower and spawner start disabled, so the start panel shows over a still
 * scene. The screens come last and are wired to a GameManager and a ScoreManager on one managers
 * object, with the pause panel joined to the same restart handler as the end panel.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.platform;
using PedalBridge.Game.rider;
using PedalBridge.Game.runner;
using PedalBridge.Game.state;
using RunnerCollision = PedalBridge.Game.runner.Collision;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The shape runner: a closed track, the player on its path, the spawner ahead of it with the
/// obstacle, enemy and token templates, the clean-up volume behind, the camera, and the start, run
/// and end screens.
/// </summary>
public static class RunnerBuilder
{
    /// <summary>Track width in units; the player and the tokens keep within 7 of its centre line.</summary>
    public const float TrackWidth = 18f;

    /// <summary>
    /// Speed along the path, in units per second; the enemies' own speed, 5, is set in their
    /// template.
    /// </summary>
    public const float PlayerSpeed = 12f;

    /// <summary>
    /// Taken with PlayerSpeed this sets the spacing of the obstacles: 12 units a second for 2.2
    /// seconds is 26.4 units of track, so changing either one changes how crowded the track feels.
    /// </summary>
    public const float ObstacleInterval = 2.2f;

    /// <summary>Height of the shapes' centres above the track, the spawner's offset.</summary>
    public const float ShapeHeight = 0.85f;

    /// <summary>
    /// The kerbs lie outside the track's width, one on each side, so the paved strip is 18 + 2 *
    /// 0.8 = 19.6 units across.
    /// </summary>
    private const float KerbWidth = 0.8f;
    private const float KerbHeight = 0.06f;

    /// <summary>
    /// Keep the order: BuildPlayer returns the follower that the spawner and the camera need.
    /// </summary>
    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("sun", new Vector3(0, 40, 0));
        sun.Transform.Rotation = Rotations.FromEuler(55, 30, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 0.95f });

        BuildTrack(scene);
        var follower = BuildPlayer(scene);
        // Starts disabled, as the player's follower does, so no shapes appear before a run;
        // nothing in this class enables either of them.
        scene.CreateObject("spawner").AddComponent(new Spawner
        {
            obstacles = [ObstacleTemplate()],
            enemy = EnemyTemplate(),
            token = TokenTemplate(),
            timeBetweenObstacleSpawns = ObstacleInterval,
            offsetY = ShapeHeight,
            follower = follower,
            Enabled = false,
        });

        var camera = scene.CreateObject("runner_camera", new Vector3(0, 6, -10));
        camera.Tag = Tags.MainCamera;
        camera.AddComponent(new Camera { Background = RunnerShapes.Sky, FieldOfView = 62, FogDensity = 0.006f, FogColor = RunnerShapes.Sky });
        // The stored shake setting works as a percentage of 0.3: 100 gives the full 0.3, 50 gives
        // 0.15 and 0 leaves the camera still. It is read here, as the scene is built.
        camera.AddComponent(new Animation { Clip = AnimationClip.Shake(amplitude: 0.3f * DisplaySettings.Shake(scene.World.Store) / 100f, length: 0.35f) });
        camera.AddComponent(new RunnerCamera { target = follower });

        BuildScreens(scene);
    }

    /// <summary>
    /// Lays the ground, the closed path and the visible track. The track mesh is sampled from the
    /// same path object that carries the Path tag, so reshaping the control points moves the road
    /// and the route together.
    /// </summary>
    private static void BuildTrack(Scene scene)
    {
        // Centre -0.3 and thickness 0.2 put the ground's top at -0.2, below the track at height 0,
        // so the two surfaces do not flicker through each other.
        var ground = scene.CreateObject("ground", new Vector3(0, -0.3f, 0));
        ground.AddComponent(new MeshRenderer()).Add(MeshKind.Box, RunnerShapes.Ground, Vector3.Zero, new Vector3(600, 0.2f, 600));

        var pathObject = scene.CreateObject("path");
        pathObject.Tag = Tags.Path;
        var path = pathObject.AddComponent(new CoursePath { IsClosed = true });
        var points = new Vector3[10];
        for (int i = 0; i < points.Length; i++)
        {
            // A rounded loop with three gentle bulges, so the track bends both ways.
            float a = i * MathF.Tau / points.Length;
            // The radius swings around 95 by up to 18, three times per turn, and z is then
            // squashed to 0.7. For i = 1 the angle is 36 degrees, sin 108 is about 0.95 and r
            // about 112, which gives the point (90.7, 0, 46.1).
            float r = 95 + 18 * MathF.Sin(3 * a);
            points[i] = new Vector3(r * MathF.Cos(a), 0, r * 0.7f * MathF.Sin(a));
        }
        path.SetControlPoints(points);

        var track = scene.CreateObject("track");
        var renderer = track.AddComponent(new MeshRenderer());
        var sampled = path.Path;
        // One strip along the whole loop, its edges offset from the centre line, so bends have no seams.
        const float step = 1.5f;
        // Rounding down makes each slice at least 1.5 long once there are more than eight: a loop
        // of 500 units gets 333 slices of about 1.502. The minimum of 8 keeps a very short path
        // from collapsing.
        int n = Math.Max(8, (int)(sampled.Length / step));
        var left = new Vector3[n];
        var right = new Vector3[n];
        var kerbIn = new Vector3[n];
        var kerbOut = new Vector3[n];
        var kerbInL = new Vector3[n];
        var kerbOutL = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // Distances are spread evenly and stop one slice short of the full length, because the
            // closed ribbon joins the last slice back to the first; a point at the full length
            // would double the start.
            float d = i * sampled.Length / n;
            var at = sampled.GetPointAtDistance(d);
            var rotation = FollowPath.TurnAboutForward(sampled.GetRotationAtDistance(d));
            var side = Vector3.Transform(Rotations.Right, rotation);
            // The sideways direction is flattened and made unit length again, so the edges stay
            // level with the centre line and the strip keeps its full width even if the path's
            // rotation tilts.
            side = Vector3.Normalize(new Vector3(side.X, 0, side.Z));
            left[i] = at - side * (TrackWidth / 2);
            right[i] = at + side * (TrackWidth / 2);
            var lift = new Vector3(0, KerbHeight, 0);
            // Both kerbs list their left edge first, as the track does, so the three ribbons are
            // wound the same way. On the left side that makes kerbInL the far edge and kerbOutL
            // the one touching the track, despite their names.
            kerbIn[i] = at + side * (TrackWidth / 2) + lift;
            kerbOut[i] = at + side * (TrackWidth / 2 + KerbWidth) + lift;
            kerbInL[i] = at - side * (TrackWidth / 2 + KerbWidth) + lift;
            kerbOutL[i] = at - side * (TrackWidth / 2) + lift;
        }
        renderer.Add(MeshPart.Of(MeshData.Ribbon(left, right, closed: true), RunnerShapes.Track, Vector3.Zero));
        // Each pass draws every second slice of both kerbs, the second pass starting one slice
        // later, so the two colours alternate along the road.
        for (int phase = 0; phase < 2; phase++)
        {
            var colour = phase == 0 ? RunnerShapes.TrackEdge : Palette.RoadEdge;
            renderer.Add(MeshPart.Of(MeshData.Ribbon(kerbIn, kerbOut, closed: true, every: 2, phase: phase), colour, Vector3.Zero));
            renderer.Add(MeshPart.Of(MeshData.Ribbon(kerbInL, kerbOutL, closed: true, every: 2, phase: phase), colour, Vector3.Zero));
        }
    }

    /// <summary>
    /// Puts the player together from a follower that carries it along the path, a steering
    /// component that works on that follower, and a shape with a matching trigger. Returns the
    /// follower for the spawner and the camera.
    /// </summary>
    private static FollowPath BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("runner_player");
        player.Tag = Tags.Player;
        var follower = player.AddComponent(new FollowPath { movementSpeed = PlayerSpeed, endOfPathInstruction = EndOfPathRule.Loop, Enabled = false });
        var steer = player.AddComponent(new PlayerSteer { follower = follower });
        player.AddComponent(new MeshRenderer());
        var holder = player.AddComponent(new ShapeHolder { Size = 1.2f, Offset = new Vector3(0, ShapeHeight, 0), Color = RunnerShapes.Player });
        holder.SetShape(RunnerShapes.Cube);
        // Same size and height as the drawn shape (1.2 wide, centred at ShapeHeight), so a hit
        // happens where the player sees it; change the two together. As a trigger it reports
        // overlaps without pushing anything.
        player.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, ShapeHeight, 0), Size = new Vector3(1.2f) });
        // Kinematic and without gravity, so the path follower and not the physics decides where
        // the player is.
        player.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, CanSleep = false });
        player.AddComponent(Burst(RunnerShapes.Player, 40));
        player.AddComponent(new RunnerCollision { meshes = RunnerShapes.All, tokenParticle = TokenBurst(), movement = steer });

        // Behind the player, across the whole track: what the player has passed is cleared away.
        var cleanup = scene.CreateObject("cleanup", player);
        // As a child of the player it keeps its place 16 units behind through each bend. Its box
        // is 18 + 14 = 32 wide, about 6 units beyond the kerbs on either side, and reaches from 4
        // below the path to 8 above it.
        cleanup.Transform.LocalPosition = new Vector3(0, 2, -16);
        cleanup.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(TrackWidth + 14, 12, 2) });
        cleanup.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, CanSleep = false });
        cleanup.AddComponent(new ObjectDestroyer());
        return follower;
    }

    /// <summary>
    /// Like the other templates, this one uses only the scene it is handed and shared constants, so
    /// it can be run at a later time without anything from Build. No shape is set here: the
    /// Obstacle component gets the full list of shapes. Its origin is the shape's centre, so its
    /// height comes from the spawner's offset.
    /// </summary>
    private static Prefab ObstacleTemplate() => new("obstacle", s =>
    {
        var o = s.CreateObject("obstacle");
        o.Tag = Tags.Obstacle;
        o.AddComponent(new MeshRenderer());
        o.AddComponent(new ShapeHolder { Size = 2.2f, Color = RunnerShapes.Obstacle });
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.2f) });
        o.AddComponent(new Obstacle { meshes = RunnerShapes.All });
        return o;
    });

    /// <summary>
    /// Three nested objects share the work: the root travels the path, the body carries the physics
    /// and the Enemy logic, and the shape carries what is seen and hit. The root runs on the path
    /// line itself, so the shape is raised by ShapeHeight here.
    /// </summary>
    private static Prefab EnemyTemplate() => new("enemy", s =>
    {
        var root = s.CreateObject("enemy");
        root.AddComponent(new EnemyFollowPath { movementSpeed = 5, endOfPathInstruction = EndOfPathRule.Loop });
        var body = s.CreateObject("enemy_body", root);
        body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, CanSleep = false });
        body.AddComponent(new Enemy());
        var shape = s.CreateObject("enemy_shape", body);
        shape.Transform.LocalPosition = new Vector3(0, ShapeHeight, 0);
        // The tag belongs on the object with the collider, since that is the one that takes part
        // in an overlap.
        shape.Tag = Tags.RunnerEnemy;
        shape.AddComponent(new MeshRenderer());
        var holder = shape.AddComponent(new ShapeHolder { Size = 1.3f });
        holder.SetShape(RunnerShapes.Sphere);
        shape.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.3f) });
        shape.AddComponent(Burst(Color.White, 30));
        shape.AddComponent(new EnemySkinChange { enemyMeshes = RunnerShapes.All });
        return root;
    });

    /// <summary>
    /// The coin is a child so that its bobbing plays relative to the root, which keeps the place it
    /// was spawned at. The trigger sits on the coin and moves with it; at 1.2 it is a little larger
    /// than the 0.9 ring, which makes tokens easier to collect.
    /// </summary>
    private static Prefab TokenTemplate() => new("token", s =>
    {
        var root = s.CreateObject("token");
        var coin = s.CreateObject("token_coin", root);
        coin.Tag = Tags.Token;
        coin.AddComponent(new MeshRenderer { Emissive = true }).Add(MeshKind.Torus, Palette.Coin, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f));
        coin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f) });
        coin.AddComponent(new Animation { Clip = AnimationClip.Bob("bob", 0.25f, 1.2f), PlayAutomatically = true });
        return root;
    });

    private static Prefab TokenBurst() => new("token_burst", s =>
    {
        var fx = s.CreateObject("token_burst");
        var burst = Burst(Palette.Coin, 24);
        // This burst is an object of its own and plays as soon as it appears, so the effect does
        // not depend on the collected coin staying in the scene.
        burst.PlayOnAwake = true;
        fx.AddComponent(burst);
        return fx;
    });

    /// <summary>
    /// Makes a new effect per call, since each is added to its own object. It fades to the same
    /// colour at zero alpha, so the hue holds while it vanishes. A particle shot straight up at
    /// speed 6 against gravity 6 has risen about 2.5 units when its 0.6 seconds end.
    /// </summary>
    private static ParticleEffect Burst(Color color, int count) => new()
    {
        BurstCount = count,
        StartColor = color,
        EndColor = color.WithAlpha(0),
        StartSpeed = 6,
        ConeAngle = 80,
        StartLifetime = 0.6f,
        Duration = 0.1f,
        StartSize = 0.35f,
        Gravity = new Vector3(0, -6, 0),
    };

    /// <summary>
    /// Builds the sounds and screens, then the managers that need them, then the listeners. The
    /// canvases stack by order: counters 0, start 10, end 20, sound switch 30, with the pause panel
    /// at 40 and its settings at 50 above them.
    /// </summary>
    private static void BuildScreens(Scene scene)
    {
        var managers = scene.CreateObject("runner_managers");
        // Each sound has a source of its own, so one can start without cutting another off. Only
        // the music loops and is put in the music category.
        managers.AddComponent(new AudioManager
        {
            backgroundMusic = managers.AddComponent(new AudioSource { Clip = SoundBank.RunnerMusic, Loop = true, Volume = 0.5f, Category = AudioCategory.Music }),
            tokenSound = managers.AddComponent(new AudioSource { Clip = SoundBank.RunnerToken }),
            scoreSound = managers.AddComponent(new AudioSource { Clip = SoundBank.RunnerScore }),
            deathSound = managers.AddComponent(new AudioSource { Clip = SoundBank.RunnerDeath }),
            buttonClickSound = managers.AddComponent(new AudioSource { Clip = SoundBank.Click }),
            skinSwitchSound = managers.AddComponent(new AudioSource { Clip = SoundBank.SkinSwitch }),
        });

        var hud = UiKit.Canvas(scene, "hud_canvas", order: 0);
        var score = Popping(UiKit.Label(hud, "score_text", "0", UiKit.Top, new Vector2(0, 18), 80, new Vector2(400, 100)));
        // The runner's own tokens, kept apart from the race's coins: the counter says so and shows a ring,
        // the shape of a token on the track, not the race's coin.
        UiKit.Box(hud, "token_back", UiKit.TopRight, new Vector2(-24, 22), new Vector2(290, 56), Palette.UiDark, 1f);
        UiKit.Label(hud, "token_caption", "TOKENS", UiKit.TopRight, new Vector2(-204, 35), 22, new Vector2(96, 30), TextAlign.Right);
        UiKit.TokenIcon(hud, "token_icon", UiKit.TopRight, new Vector2(-160, 32));
        var tokens = Popping(UiKit.Label(hud, "token_text", "0", UiKit.TopRight, new Vector2(-36, 28), 40, new Vector2(110, 46), TextAlign.Right));
        var bonus = Popping(UiKit.Label(hud, "bonus_text", "", UiKit.Center, new Vector2(0, -170), 54, new Vector2(700, 150)));
        bonus.Color = Palette.Ui;
        var bonus2 = Popping(UiKit.Label(hud, "bonus_text2", "", UiKit.Center, new Vector2(0, -90), 60, new Vector2(400, 80)));
        bonus2.Color = Palette.UiGreen;

        var start = UiKit.Canvas(scene, "start_panel", Palette.UiDark.WithAlpha(120), order: 10);
        UiKit.Label(start, "title", "SHAPE RUNNER", UiKit.Top, new Vector2(0, 90), 96, new Vector2(900, 120));
        var best = UiKit.Label(start, "high_score_text", "BEST 0", UiKit.Top, new Vector2(0, 210), 48, new Vector2(600, 64));
        // Under the best score, above the track where the player's shape waits.
        var hint = UiKit.Label(start, "hint", "Drag sideways: hit your own shape, dodge the others", UiKit.Top, new Vector2(0, 282), 30, new Vector2(900, 44));
        hint.GameObject.AddComponent(new DevicePrompt
        {
            label = hint,
            text = device => device switch
            {
                InputDevice.Keyboard => "Left and Right: hit your own shape, dodge the others",
                InputDevice.Pad => "Left stick: hit your own shape, dodge the others",
                _ => "Drag sideways: hit your own shape, dodge the others",
            },
        });
        // Made without an action, like the restart and sound buttons, because the GameManager that
        // handles them takes the finished panels and is created further down.
        var startButton = UiKit.Button(start, "start_button", "TAP TO START", UiKit.Center, new Vector2(0, 150), null, new Vector2(360, 96));
        var reward = UiKit.Button(start, "reward_button", "", UiKit.BottomRight, new Vector2(-40, -40), null, new Vector2(200, 72), Palette.UiGreen);
        UiKit.TokenIcon(reward, "reward_icon", UiKit.Center, new Vector2(-50, 0));
        UiKit.Label(reward, "reward_text", "+5", UiKit.Center, new Vector2(30, 0), 36, new Vector2(110, 50));
        // The 5 here and the "+5" caption above are separate values; change both or the button
        // promises the wrong amount.
        var rewardButton = reward.GameObject.AddComponent(new RewardButton { rewardCount = 5 });
        BackButton(scene, start);

        var end = UiKit.Canvas(scene, "end_panel", Palette.UiRed.WithAlpha(110), order: 20);
        UiKit.Label(end, "over_text", "GAME OVER", UiKit.Center, new Vector2(0, -190), 84, new Vector2(800, 110));
        var endScore = UiKit.Label(end, "end_score_text", "0", UiKit.Center, new Vector2(0, -80), 96, new Vector2(600, 120));
        var endBest = UiKit.Label(end, "end_high_score_text", "BEST 0", UiKit.Center, new Vector2(0, 10), 44, new Vector2(600, 60));
        var restart = UiKit.Button(end, "restart_button", "RESTART", UiKit.Center, new Vector2(0, 120), null, new Vector2(320, 90));
        BackButton(scene, end);
        // The end panel is built in full and then hidden, so the manager can hold its labels from
        // the start.
        end.GameObject.SetActive(false);

        // The sound switch stays on screen in every state, above the panels.
        var switches = UiKit.Canvas(scene, "switch_canvas", order: 30);
        var audioButton = UiKit.Button(switches, "audio_button", "SOUND", UiKit.TopLeft, new Vector2(24, 22), null, new Vector2(170, 64), Palette.UiGreen);
        audioButton.TextColor = Palette.UiText;
        // A thin bar across the button's full width of 170, striking out the word SOUND; the
        // manager gets it as its mute mark.
        var mute = UiKit.Box(audioButton, "mute_image", UiKit.Center, Vector2.Zero, new Vector2(170, 10), Palette.UiRed, 0.2f).GameObject;

        var manager = managers.AddComponent(new GameManager
        {
            startPanel = start,
            endPanel = end,
            muteImage = mute,
            scoreText = score,
            highScoreText = best,
            endScoreText = endScore,
            endHighScoreText = endBest,
        });
        // Shares the score label with the GameManager, so a change to that label touches both.
        managers.AddComponent(new ScoreManager { scoreText = score, tokenText = tokens, bonusScoreText = bonus, bonusScoreText2 = bonus2 });

        startButton.AddListener(manager.StartButton);
        restart.AddListener(manager.RestartButton);
        manager.restartButton = restart;
        startButton.FocusFirst = true;
        restart.FocusFirst = true;
        // The test is a lambda so that it reads gameIsOver each time it is asked; a plain value
        // would stay at what it was while the scene was built.
        PausePanel.Build(scene, () => !manager.gameIsOver, manager.RestartButton);
        audioButton.AddListener(manager.AudioButton);
        reward.AddListener(rewardButton.AddReward);
    }

    /// <summary>
    /// Adds the pop clip and hands the label back, so the call can wrap a label as it is created.
    /// Unlike the token's bob, the clip is not set here to play by itself.
    /// </summary>
    private static TextLabel Popping(TextLabel label)
    {
        label.GameObject.AddComponent(new Animation { Clip = AnimationClip.Pop() });
        return label;
    }

    /// <summary>
    /// Shared by the start and end panels, so each has its own way back to the main menu; both
    /// objects are called back_button, which matters to anything that looks one up by name.
    /// </summary>
    private static void BackButton(Scene scene, Panel panel)
    {
        var world = scene.World;
        var back = UiKit.Button(panel, "back_button", "BACK", UiKit.BottomLeft, new Vector2(40, -40), () => world.Scenes.LoadScene(Names.MainMenuScene), new Vector2(180, 64), Palette.UiGreen);
        back.TextColor = Palette.UiText;
    }
}
