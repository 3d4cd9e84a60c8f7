using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// Turns a level file into a race scene with every object and value the level's components expect:
/// the course, the finish and ranking, the bikes and their holder, the control hub, the level
/// controller with its screens, the wind, the camera and what lies on the course.
/// </summary>
public static partial class LevelBuilder
{
    public const float CourseWidth = 8f;
    public const float GroundDepth = 1f;
    public const float CliffDepth = 12f;

    /// <summary>
    /// Height of the water's surface in a gap, which is the top of its death zone: close under the road,
    /// so a bike that misses the far side is in the water, and the retry screen up, moments after it
    /// leaves the edge instead of after a long fall.
    /// </summary>
    public const float WaterY = -2f;

    /// <summary>Centre height of a gap's death zone, whose top is the water's surface.</summary>
    public const float DieZoneY = WaterY - DieZoneHeight / 2;

    public const float DieZoneHeight = 4f;

    /// <summary>
    /// Top of the deadly strip on a gap's far wall: a bike's body that meets the wall this far below the
    /// road is short of the far side and falls, while a bike landing on the edge rides on well above it.
    /// </summary>
    public const float FarWallTop = -0.3f;

    /// <summary>How far the far wall's deadly strip stands out of the wall into the gap.</summary>
    public const float FarWallDepth = 0.5f;
    public const float SinkY = -24f;

    /// <summary>
    /// Top of the finish zone above the road: over the bottom of a riding bike's body, so every bike
    /// on the road rides into it at the line, and under the bike's centre, where the rider's ground
    /// ray starts, so that ray looks down onto the zone from outside.
    /// </summary>
    public const float FinishZoneTop = 0.8f;

    /// <summary>
    /// How far past the line the finish zone reaches: a bike that flies over the line is stopped by
    /// its ground ray half a second later and drops into the zone there, which decides its race.
    /// </summary>
    public const float FinishRunOut = 30f;

    /// <summary>Height below which falling bodies are no longer swept against thin shapes.</summary>
    public const float ContinuousFloor = -2f;

    /// <summary>
    /// Builds <paramref name="level"/> as campaign level number <see cref="Scene.BuildIndex"/>, named
    /// by <paramref name="source"/> (a shipped level's resource, or a level file played in its place).
    /// </summary>
    public static void Build(Scene scene, LevelFile level, string source)
    {
        bool shipped = LevelCatalog.ShippedLevels().Contains(source);
        var hash = LevelHash.Of(source, isFile: !shipped) ?? "";
        Build(scene, new LevelEntry(LevelKind.Campaign, level, source, hash) { Number = Math.Clamp(scene.BuildIndex, 1, LevelCatalog.LevelCount), Par = level.Par });
    }

    public static void Build(Scene scene, LevelEntry entry)
    {
        var level = entry.Level;
        var info = scene.CreateObject("level_info").AddComponent(new LevelInfo { Level = level, Source = entry.Source, Entry = entry });
        // Ramps stand on or above the ground's top (y 0); a block well below it is falling into a gap,
        // where nothing thin is left to pass through, so sweeping it would cost and buy nothing.
        scene.Physics.ContinuousFloor = ContinuousFloor;

        // The holder wakes first so the chosen bike is active when the level controller looks for "Player".
        var holder = scene.CreateObject("players").AddComponent(new Player_holder());

        scene.CreateObject(Names.GameScenario).AddComponent(new ControlHub());

        var wind = scene.CreateObject("wind");
        wind.Tag = Tags.WindManager;
        wind.AddComponent(new AudioSource { Clip = SoundBank.Wind, Loop = true, PlayOnAwake = true, Volume = 0, Category = AudioCategory.Ambience });
        wind.AddComponent(new wind_manager());

        var music = scene.CreateObject("music");
        music.AddComponent(new AudioSource { Loop = true, Volume = 0.35f, Category = AudioCategory.Music });
        music.AddComponent(new Music { music_list = SoundBank.Music });

        BuildCourse(scene, level);
        var finish = BuildFinish(scene, level);
        var ranking = finish.GetComponent<race_calculation>()!;

        var screens = BuildScreens(scene);

        var bikes = new GameObject[Bikes.All.Count];
        int selected = Player_holder.SelectedIndex(scene.World.Store, bikes.Length);
        var start = new Vector3(level.Start, BikeFactory.RideHeight, 0);
        for (int i = 0; i < bikes.Length; i++)
        {
            bikes[i] = BikeFactory.BuildPlayer(scene, Bikes.All[i], start, ranking, screens.Rank, screens.Nitro);
            bikes[i].SetActive(false);
        }
        holder.players_list = bikes;
        var player = bikes[selected];
        info.PlayerBike = player;
        // Only the bike that will ride takes part in the ranking; the others never leave the start.
        ranking.bikes.Add(player.Transform);

        var logic = scene.CreateObject("game_logic");
        logic.Tag = Tags.GameLogic;
        var gl = logic.AddComponent(new GameLogic
        {
            Campaign = entry.IsCampaign,
            Title = entry.Title.ToUpperInvariant(),
            RequestGhost = () => LevelLibrary.Of(scene.World).GhostRequested = true,
            ingamecanvas = screens.InGame.GameObject,
            start_canvas = screens.Start.GameObject,
            end_canvas = screens.End.GameObject,
            retry_canvas = screens.Retry.GameObject,
            coins_text = screens.Coins,
            levelcount_text = screens.LevelCount,
            end_canvas_coins = screens.EndCoins,
            level_win_lose_status_txt = screens.Status,
            distance_fill = screens.Distance,
            start_button = screens.StartButton,
            next_button = screens.NextButton,
            retry_button = screens.RetryButton,
            end = finish.Transform,
            celebration_sound = SoundBank.Celebration,
        });
        BindButtons(screens, gl, info);
        // A restart is a retry: it throws the race away and banks nothing, so it is not offered once the race is decided.
        PausePanel.Build(scene, () => !GameLogic.level_succeded, gl.retry_btn);
        var recorder = logic.AddComponent(new RaceRecorder { RaceName = entry.RaceName(scene.Name) });
        // Added while the end screen is hidden, so it first fills in when the race is decided.
        screens.End.GameObject.AddComponent(new FinishPanel
        {
            place_txt = screens.EndPlace,
            time_txt = screens.EndTime,
            coin_icon = screens.EndCoinIcon.GameObject,
            first_win = screens.FirstWin.GameObject,
            player_rank = player.GetComponent<get_my_pos>(),
            recorder = recorder,
            won_before = LevelRecords.Best(scene.World.Store, entry.Key) is not null,
        });
        logic.AddComponent(new FinishRecords
        {
            medal_text = screens.Medal,
            next_medal_text = screens.NextMedal,
            best_times_text = screens.BestTimes,
            new_level_text = screens.NewLevel,
            levels_button = screens.LevelsButton,
            ghost_button = screens.GhostButton,
        });
        if (!entry.IsCampaign)
        {
            // Off the campaign nothing is banked, so the start screen sells nothing.
            screens.SpeedButton.GameObject.SetActive(false);
            screens.HandleButton.GameObject.SetActive(false);
        }
        var reach = BuildHoldMarks(scene, level, player);
        BuildHoldPrompt(scene, level, reach);

        BuildCamera(scene, player, level);
        BuildBackdrops(scene, player, level.Look);
        BuildCoins(scene, level);
        BuildBlocks(scene, level);
        BuildGates(scene, level);
        BuildNitro(scene, level, screens.Nitro);
        BuildHazards(scene, level, bikes);
        BuildOpponents(scene, level, ranking, bikes);
        BuildLook(scene, level, bikes);
        PrepareBursts(scene, level, bikes);
    }

    /// <summary>"GET READY", then "HOLD NOW" (and "RELEASE" once the ramp reaches), over the first gap's near edge, for a player on the first level.</summary>
    private static void BuildHoldPrompt(Scene scene, LevelFile level, ReachMarker reach)
    {
        if (!level.Gaps.Any())
        {
            return;
        }
        float from = level.Gaps.Min(g => g.From);
        var prompt = scene.CreateObject("hold_prompt", new Vector3(from, 3.2f, 0));
        var text = prompt.AddComponent(new Engine.Ui.WorldText { Text = HoldPrompt.ReadyText, FontSize = 70, Color = Palette.UiText });
        prompt.AddComponent(new HoldPrompt { text = text, gapFrom = from, reach = reach });
    }

    /// <summary>
    /// Units before a gap's near edge where a hold should start: a ramp begun there at cruising speed
    /// has its first block at the edge.
    /// </summary>
    public const float HoldFrom = 5f;

    /// <summary>
    /// The hold taught on every level: painted on the road before each gap, where to start holding and
    /// the edge itself, a line on the far side, and the reach line that shows while a ramp is laid.
    /// </summary>
    private static ReachMarker BuildHoldMarks(Scene scene, LevelFile level, GameObject player)
    {
        var gaps = level.Gaps.ToArray();
        const float y = 0.008f;
        float across = CourseWidth - 2.4f;
        for (int i = 0; i < gaps.Length; i++)
        {
            var (from, to) = gaps[i];
            var mark = scene.CreateObject($"hold_mark_{i + 1}", new Vector3(from, 0, 0));
            var r = mark.AddComponent(new MeshRenderer { CastsShadows = false, Emissive = true });
            r.Add(MeshKind.Box, Palette.Ui, new Vector3(-HoldFrom, y, 0), new Vector3(0.45f, 0.01f, across));
            // Chevrons between the start of the hold and the edge point the way the ramp will grow.
            for (int c = 0; c < 2; c++)
            {
                float x = -HoldFrom + 1.6f + c * 1.7f;
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    r.Add(new MeshPart(MeshKind.Box, Palette.BlockLaid, new Vector3(x, y, side * across / 4), new Vector3(0.3f, 0.01f, across / 2 + 0.3f), Rotations.FromEuler(0, side * 35f, 0)));
                }
            }
            r.Add(MeshKind.Box, Palette.BlockLaid, new Vector3(-0.2f, y, 0), new Vector3(0.4f, 0.01f, across));
            r.Add(MeshKind.Box, ReachMarker.Reaching, new Vector3(to - from + ReachMarker.SafeMargin, y, 0), new Vector3(0.3f, 0.01f, across));
        }

        var marker = scene.CreateObject("reach_marker");
        var line = scene.CreateObject("reach_line", marker);
        var look = line.AddComponent(new MeshRenderer { CastsShadows = false, Emissive = true });
        look.Add(MeshKind.Box, ReachMarker.Short, new Vector3(0, 0.06f, 0), new Vector3(0.35f, 0.12f, CourseWidth - 1));
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            look.Add(MeshKind.Box, ReachMarker.Short, new Vector3(0, 0.8f, side * (CourseWidth / 2 - 0.5f)), new Vector3(0.18f, 1.6f, 0.18f));
        }
        var text = scene.CreateObject("release_text", marker);
        text.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var release = text.AddComponent(new Engine.Ui.WorldText { Text = ReachMarker.ReleaseText, FontSize = 70, Color = ReachMarker.Reaching, Enabled = false });
        return marker.AddComponent(new ReachMarker
        {
            tiles = player.GetComponent<blocks.generateTiles>()!,
            bike = player.GetComponent<Rigidbody>()!,
            kit = player.GetComponent<KitBike>()!,
            look = look,
            gaps = gaps,
            releaseText = release,
        });
    }

    private static void BuildCourse(Scene scene, LevelFile level)
    {
        var look = level.Look;
        for (int i = 0; i < level.Ground.Count; i++)
        {
            var piece = level.Ground[i];
            float length = piece.To - piece.From;
            var ground = scene.CreateObject($"ground_{i + 1}", new Vector3((piece.From + piece.To) / 2, -GroundDepth / 2, 0));
            ground.Tag = Tags.Ground;
            // Solid down to the water, so a rider short of the far side meets the cliff and drops into
            // the death zone instead of flying on under the next piece.
            ground.AddComponent(new BoxCollider
            {
                Center = new Vector3(0, (GroundDepth - CliffDepth) / 2, 0),
                Size = new Vector3(length, CliffDepth, CourseWidth),
            });
            var r = ground.AddComponent(new MeshRenderer());
            r.Add(MeshKind.Box, look.RoadColor, Vector3.Zero, new Vector3(length, GroundDepth, CourseWidth - 2));
            r.Add(MeshKind.Box, look.GrassColor, new Vector3(0, 0, CourseWidth / 2 - 0.5f), new Vector3(length, GroundDepth, 1));
            r.Add(MeshKind.Box, look.GrassColor, new Vector3(0, 0, -CourseWidth / 2 + 0.5f), new Vector3(length, GroundDepth, 1));
            r.Add(MeshKind.Box, Palette.RoadEdge, new Vector3(0, GroundDepth / 2 + 0.005f, CourseWidth / 2 - 1.1f), new Vector3(length, 0.01f, 0.12f));
            r.Add(MeshKind.Box, Palette.RoadEdge, new Vector3(0, GroundDepth / 2 + 0.005f, -CourseWidth / 2 + 1.1f), new Vector3(length, 0.01f, 0.12f));
            r.Add(MeshKind.Box, look.CliffColor, new Vector3(0, -10.5f, 0), new Vector3(length, 20, CourseWidth));
        }
        // Deep water under the whole course takes fallen blocks away instead of letting them fall,
        // and cost a physics sweep, for ever.
        float west = level.Ground[0].From - 50, east = level.Ground[^1].To + 50;
        var sink = scene.CreateObject("deep_water", new Vector3((west + east) / 2, SinkY, 0));
        sink.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(east - west, 4, 80) });
        sink.AddComponent(new Sink());

        int gapNumber = 0;
        foreach (var (from, to) in level.Gaps)
        {
            gapNumber++;
            var zone = scene.CreateObject($"die_zone_{gapNumber}", new Vector3((from + to) / 2, DieZoneY, 0));
            zone.Tag = Tags.DieZone;
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(to - from + 4, DieZoneHeight, 30) });
            zone.AddComponent(new SplashSound { clip = SoundBank.Splash });
            zone.AddComponent(new MeshRenderer()).Add(MeshKind.Box, look.WaterColor, new Vector3(0, DieZoneHeight / 2 - 0.1f, 0), new Vector3(to - from + 2, 0.2f, CourseWidth + 40));
            // A bike that meets the far cliff below the road would otherwise hang on it, pushing, until
            // its stall check stood it up again: meeting it is falling short, and dies as the water does.
            var wall = scene.CreateObject($"far_wall_{gapNumber}", new Vector3(to - FarWallDepth / 2, (FarWallTop + WaterY) / 2, 0));
            wall.Tag = Tags.DieZone;
            wall.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(FarWallDepth, FarWallTop - WaterY, CourseWidth) });
        }
        BuildPlanks(scene, level);
    }

    /// <summary>
    /// Fixed planks over gaps in the bots' lanes: ground for a bot's wheels, out of reach of the
    /// player's, which ride the middle of the road. They rest a little onto each edge. They are drawn as
    /// the bots' own narrow rail, violet with a guard rail each side on thin legs, so that no player
    /// takes them for a road.
    /// </summary>
    private static void BuildPlanks(Scene scene, LevelFile level)
    {
        var gaps = level.Gaps.ToArray();
        const float railHeight = 0.45f;
        for (int i = 0; i < level.Planks.Count; i++)
        {
            var spot = level.Planks[i];
            var (from, to) = gaps[spot.Gap - 1];
            float length = to - from + 2;
            var plank = scene.CreateObject($"plank_{i + 1}", new Vector3((from + to) / 2, -0.1f, spot.Z));
            plank.Tag = Tags.Ground;
            plank.AddComponent(new BoxCollider { Size = new Vector3(length, 0.2f, PlankSpot.Width) });
            var r = plank.AddComponent(new MeshRenderer());
            r.Add(MeshKind.Box, Palette.BotLaneDeck, Vector3.Zero, new Vector3(length, 0.2f, PlankSpot.Width));
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                float z = side * (PlankSpot.Width / 2 + 0.04f);
                r.Add(MeshKind.Box, Palette.BotLane, new Vector3(0, 0.02f, z), new Vector3(length, 0.24f, 0.08f));
                r.Add(MeshKind.Box, Palette.BotLane, new Vector3(0, railHeight, z), new Vector3(length, 0.07f, 0.07f));
                for (float x = -length / 2 + 0.5f; x < length / 2; x += 2.5f)
                {
                    r.Add(MeshKind.Box, Palette.BotLane, new Vector3(x, railHeight / 2, z), new Vector3(0.07f, railHeight, 0.07f));
                }
            }
            // Legs down into the water, so it reads as a narrow built thing over the gap.
            for (float x = -length / 2 + 5; x < length / 2 - 3; x += 8)
            {
                r.Add(MeshKind.Cylinder, Palette.BotLaneDeck, new Vector3(x, (WaterY - 0.5f) / 2, 0), new Vector3(0.22f, -WaterY + 0.5f, 0.22f));
            }
        }
    }

    private static GameObject BuildFinish(Scene scene, LevelFile level)
    {
        var finish = scene.CreateObject("finish", new Vector3(level.Finish, 0, 0));
        finish.AddComponent(new race_calculation());
        finish.AddComponent(new CrowdCheer { clip = SoundBank.FinishCheer, volume = 0.7f, reach = 6f, spatialBlend = 0.3f });
        var line = scene.CreateObject("race_end", finish);
        line.Tag = Tags.RaceEnd;
        line.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3((FinishRunOut - 0.5f) / 2, (FinishZoneTop - 1) / 2, 0),
            Size = new Vector3(FinishRunOut + 0.5f, FinishZoneTop + 1, CourseWidth + 4),
        });
        var r = finish.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Box, Palette.FinishDark, new Vector3(0, 3, CourseWidth / 2), new Vector3(0.4f, 6, 0.4f));
        r.Add(MeshKind.Box, Palette.FinishDark, new Vector3(0, 3, -CourseWidth / 2), new Vector3(0.4f, 6, 0.4f));
        for (int i = 0; i < 8; i++)
        {
            float z = -CourseWidth / 2 + (i + 0.5f) * CourseWidth / 8;
            r.Add(MeshKind.Box, i % 2 == 0 ? Palette.Finish : Palette.FinishDark, new Vector3(0, 5.6f, z), new Vector3(0.3f, 0.8f, CourseWidth / 8));
            r.Add(MeshKind.Box, i % 2 == 1 ? Palette.Finish : Palette.FinishDark, new Vector3(0, 0.51f - 0.5f, z), new Vector3(1, 0.02f, CourseWidth / 8));
        }
        return finish;
    }

    /// <summary>Where the race camera looks, from high behind the bike and to its side.</summary>
    public static readonly Vector3 RaceCameraLook = new(12.5f, -6.5f, -14f);

    private static void BuildCamera(Scene scene, GameObject player, LevelFile level)
    {
        // High and to the side: the bike sits left of centre with the road ahead and the riders behind in view.
        var offset = new Vector3(-6.5f, 7f, 14f);
        var camera = scene.CreateObject("race_camera", player.Transform.Position + offset);
        camera.Tag = Tags.MainCamera;
        camera.AddComponent(new Camera { FieldOfView = 50, FarPlane = 600, Background = level.Look.SkyColor, FogDensity = level.Look.FogDensity, FogColor = level.Look.FogColor });
        camera.Transform.Rotation = CameraController.LookRotation(RaceCameraLook, Vector3.UnitY);
        // The death look is found when the rider falls, so it wakes before the camera turns.
        var focus = camera.AddComponent(new DeathFocus { Rider = player.Transform, Places = DeathPlaces(level) });
        var look = level.Gaps.Select(g => new Vector3((g.From + g.To) / 2, WaterY, 0)).DefaultIfEmpty(new Vector3(level.Finish, 0, 0)).First();
        focus.Camera = camera.AddComponent(new CameraController { Player = player.Transform, playerBody = look, lookatSpeed = 1 });
        // The first child is where picked-up coins fly to: just in front of the lens, high on the screen.
        scene.CreateObject("coin_target", camera).Transform.LocalPosition = new Vector3(-1.2f, 1.1f, 3f);
    }

    /// <summary>Hills far behind the course and clouds above them, carried along with the bike.</summary>
    private static void BuildBackdrops(Scene scene, GameObject player, LevelLook look)
    {
        var start = player.Transform.Position;
        var hills = scene.CreateObject("hills", new Vector3(start.X + 40, -12, -170));
        Scenery.Backdrop(hills.AddComponent(new MeshRenderer()), look.Backdrop, look.Backdrop1Color, look.Backdrop2Color);
        hills.AddComponent(new background_image { onlyX = true });
        if (!look.Clouds)
        {
            return;
        }

        var clouds = scene.CreateObject("clouds", new Vector3(start.X + 20, 38, -110));
        var c = clouds.AddComponent(new MeshRenderer());
        for (int i = 0; i < 8; i++)
        {
            float x = (i - 4) * 55 + (i % 2) * 20;
            float y = (i * 7 % 3) * 5;
            c.Add(MeshKind.Sphere, Palette.Cloud, new Vector3(x, y, 0), new Vector3(16, 7, 9));
            c.Add(MeshKind.Sphere, Palette.Cloud, new Vector3(x + 7, y + 2, 1), new Vector3(12, 7, 8));
        }
        clouds.AddComponent(new background_image { onlyX = true });
    }

    /// <summary>Where a rider can go down: the middle of each gap above its water, each explosive, each crossing.</summary>
    private static Vector3[] DeathPlaces(LevelFile level)
    {
        var places = level.Gaps.Select(g => new Vector3((g.From + g.To) / 2, WaterY, 0))
            .Concat(level.Explosives.Select(e => new Vector3(e.X, 0.5f, e.Z)))
            .Concat(level.Crossings.Select(c => new Vector3(c.X, 1, 0)));
        return places.ToArray();
    }

    /// <summary>
    /// A coin as drawn: a disc whose face is turned towards the race camera (its model's forward axis
    /// points back along the camera's view), so the spin about that axis turns the face like a wheel
    /// and it never shows its edge; a stamp across the face shows it turning. It throws no sharp shadow:
    /// a faint disc on the road under it grounds it instead.
    /// </summary>
    private static void BuildCoins(Scene scene, LevelFile level)
    {
        var upright = Rotations.FromEuler(-90, 0, 0);
        var facing = CameraController.LookRotation(-RaceCameraLook, Vector3.UnitY);
        var faceOnForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        int n = 0;
        foreach (var row in level.Coins)
        {
            for (int i = 0; i < row.Count; i++)
            {
                var c = scene.CreateObject($"coin_{++n}", new Vector3(row.X + i * row.Spacing, row.Y, row.Z));
                c.Tag = Tags.Coin;
                c.Transform.Rotation = upright;
                c.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.8f, 0.8f, 0.8f) });
                var model = scene.CreateObject("coin_model", c);
                model.Transform.Rotation = facing;
                model.AddComponent(new MeshRenderer { CastsShadows = false })
                    .Add(new MeshPart(MeshKind.Cylinder, Palette.Coin, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f), faceOnForward))
                    .Add(MeshKind.Box, Palette.CoinRim, Vector3.Zero, new Vector3(0.11f, 0.44f, 0.17f));
                c.AddComponent(new coin { model = model.Transform, shadow = CoinShadow(scene, c, level) });
            }
        }
    }

    /// <summary>Two faint discs on the road under a coin, the inner one darker: a soft shadow. None over a gap.</summary>
    private static GameObject? CoinShadow(Scene scene, GameObject coin, LevelFile level)
    {
        var at = coin.Transform.Position;
        if (!level.OnGround(at.X) || at.Y <= 0)
        {
            return null;
        }
        var shadow = scene.CreateObject("coin_shadow", coin);
        shadow.Transform.Position = new Vector3(at.X, 0.03f, at.Z);
        shadow.Transform.Rotation = Quaternion.Identity;
        // Each disc faint; where the two overlap, about a quarter dark.
        var dark = new Color(20, 24, 20, 35);
        shadow.AddComponent(new MeshRenderer { CastsShadows = false })
            .Add(MeshKind.Cylinder, dark, Vector3.Zero, new Vector3(0.8f, 0.01f, 0.8f))
            .Add(MeshKind.Cylinder, dark, new Vector3(0, 0.005f, 0), new Vector3(0.5f, 0.01f, 0.5f));
        return shadow;
    }
}
