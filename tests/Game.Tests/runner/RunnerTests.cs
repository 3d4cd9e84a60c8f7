/*
 * Exercises the endless runner scene: score ticks, hits by shape, tokens, sound, steering and
 * spawning. The nested Runner opens the scene with chosen stored values, and Start presses the
 * start button, without which the player neither moves nor steers. Rule tests hand a contact
 * straight to the player through Contacts.Enter, so no frame passes between a hit and the check.
 * Other tests run frames and let the timers and the physics produce the events. Removals and scene
 * changes need a further frame before they can be seen.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.rider;
using PedalBridge.Game.runner;
using PedalBridge.Game.state;
using RunnerCollision = PedalBridge.Game.runner.Collision;

namespace PedalBridge.Game.Tests.runner;

public class RunnerTests
{
    /// <summary>
    /// The scene's parts are looked up afresh at each access, so after a button opens another scene
    /// the properties search that one. A lookup by [0] throws if the scene has no such component.
    /// </summary>
    private sealed class Runner
    {
        /// <summary>
        /// The values go into the store as the fixture is set up, because the scene's labels and
        /// sound show them from the start. An audio of 0 means sound on and 1 means muted.
        /// </summary>
        public Runner(int audio = 0, int best = 0, int tokens = 0)
        {
            Game = new GameFixture(startScene: "runner", store: s =>
            {
                s.SetInt(StoreKeys.Audio, audio);
                s.SetInt(StoreKeys.HighScore, best);
                s.SetInt(StoreKeys.Token, tokens);
            });
            Game.Frames(1);
        }

        public GameFixture Game { get; }

        public Scene Scene => Game.Scene;

        public GameManager Manager => Scene.All<GameManager>()[0];

        public ScoreManager Score => Scene.All<ScoreManager>()[0];

        public AudioManager Audio => Scene.All<AudioManager>()[0];

        public RunnerCollision Player => Scene.All<RunnerCollision>()[0];

        public ShapeHolder PlayerShape => Player.GetComponent<ShapeHolder>()!;

        public Spawner Spawner => Scene.All<Spawner>()[0];

        public Button ButtonNamed(string name) => Scene.Find(name)!.GetComponent<Button>()!;

        /// <summary>
        /// The frame after the click puts the run under way; a score or position to compare against
        /// should be read after this call.
        /// </summary>
        public void Start()
        {
            ButtonNamed("start_button").Click();
            Game.Frames(1);
        }

        /// <summary>A standing trigger tagged <paramref name="tag"/> with <paramref name="shape"/>, far from the track.</summary>
        public Collider Thing(string tag, RunnerShape? shape)
        {
            // Kept away from the track so that the physics brings no contact of its own; the test
            // decides when the thing is hit, or moves it.
            var o = Scene.CreateObject("thing_" + tag, new Vector3(1000, 0, 1000));
            o.Tag = tag;
            o.AddComponent(new MeshRenderer());
            // Tokens are made with a null shape and then carry no ShapeHolder, as a token's pickup
            // does not depend on one.
            if (shape is not null)
            {
                o.AddComponent(new ShapeHolder()).SetShape(shape);
            }
            return o.AddComponent(new BoxCollider { IsTrigger = true });
        }

        /// <summary>
        /// The first shape whose name differs from the player's current one. It is worked out at
        /// each access because matching an obstacle changes the player's shape.
        /// </summary>
        public RunnerShape OtherShape => Array.Find(RunnerShapes.All, s => s.Name != PlayerShape.Shape!.Name)!;
    }

    [Fact]
    public void ScoreTicks_FromTheStartScreen_AndTheStartButtonSetsTheRunGoing()
    {
        var r = new Runner();
        var follower = r.Player.GetComponent<FollowPath>()!;
        Assert.False(follower.Enabled);
        Assert.False(r.Spawner.Enabled);
        Assert.False(r.Manager.scoreText!.GameObject.ActiveSelf);

        r.Game.Frames(60);
        // The score grows by about ten a second even before the start; the range leaves room for a
        // tick that falls on the edge of the 60th frame.
        Assert.InRange(r.Score.score, 9, 10);
        r.Start();
        Assert.True(r.Manager.scoreText.GameObject.ActiveSelf);
        Assert.Equal(r.Score.score.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Manager.scoreText.Text);
        Assert.False(r.Manager.startPanel!.GameObject.ActiveSelf);
        Assert.True(follower.Enabled && r.Spawner.Enabled);

        // Read after Start, whose own frame may already have moved the player; the next 60 frames
        // must then add one second of PlayerSpeed.
        float before = follower.distanceTravelled;
        r.Game.Frames(60);
        Assert.Equal(before + PedalBridge.Game.scenes.RunnerBuilder.PlayerSpeed, follower.distanceTravelled, 1);
        // The spawner keeps a fixed lead over the player along the path, so what it places appears
        // ahead.
        Assert.Equal(follower.distanceTravelled + r.Spawner.aheadOfPlayer, r.Spawner.distanceTravelled, 3);
        Assert.NotEmpty(r.Scene.All<Enemy>());
        Assert.NotEmpty(r.Scene.All<Obstacle>());
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Obstacle")]
    public void OtherShape_EndsTheRun_StoresTheBest_AndStopsTheTick(string tag)
    {
        // A stored best equals the final score only if the run reaches it, so the seeded 5 is kept
        // low: about 32 frames at ten points a second give roughly 5.
        var r = new Runner(best: 5);
        r.Start();
        r.Game.Frames(30);
        Contacts.Enter(r.Player, r.Thing(tag, r.OtherShape));

        // The player and the manager each hold a flag of their own, and one contact must set both.
        Assert.True(r.Player.gameIsOver && r.Manager.gameIsOver);
        Assert.True(r.Manager.endPanel!.GameObject.ActiveSelf);
        Assert.False(r.Manager.scoreText!.GameObject.ActiveSelf);
        Assert.False(r.Player.GetComponent<FollowPath>()!.Enabled);
        // The player object stays in the scene, but hidden and without a collider, while its
        // particle effect plays.
        Assert.False(r.Player.GetComponent<Collider>()!.Enabled);
        Assert.False(r.Player.GetComponent<MeshRenderer>()!.Visible);
        Assert.True(r.Player.GetComponent<ParticleEffect>()!.IsPlaying);
        // Taken right after the hit as the reference for the end panel, the store and the later
        // checks.
        int final = r.Score.score;
        Assert.Equal(final.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Manager.endScoreText!.Text);
        Assert.Equal(final, r.Game.Store.GetInt(StoreKeys.HighScore));
        Assert.Equal("BEST " + final, r.Manager.endHighScoreText!.Text);

        // A tick still running would add about ten points in this second.
        r.Game.Frames(60);
        Assert.Equal(final, r.Score.score);

        // A scored hit that comes in after the end counts nothing either.
        r.Score.IncrementScore(350);
        // The overload with a second argument is a separate way in, so it is tried as well.
        r.Score.IncrementScore(100, 0);
        Assert.Equal(final, r.Score.score);
    }

    [Fact]
    public void BestScore_IsNeverLowered()
    {
        var r = new Runner(best: 9000);
        Assert.Equal("BEST 9000", r.Manager.highScoreText!.Text);
        r.Start();
        // The run ends right after the start with a score far below 9000, so writing the score
        // without comparing would lower the stored best.
        Contacts.Enter(r.Player, r.Thing(Tags.Obstacle, r.OtherShape));
        Assert.Equal(9000, r.Game.Store.GetInt(StoreKeys.HighScore));
    }

    [Fact]
    public void MatchingEnemy_Scores350_WithAPraiseWord_AndIsDestroyed()
    {
        var r = new Runner();
        r.Start();
        // Read after the start because the score ticks by itself; no frame runs before the check,
        // so the difference is the bonus alone.
        int before = r.Score.score;
        var enemy = r.Thing(Tags.RunnerEnemy, r.PlayerShape.Shape);
        Contacts.Enter(r.Player, enemy);

        Assert.False(r.Player.gameIsOver);
        Assert.Equal(before + 350, r.Score.score);
        // The praise word may be any entry of bonusTexts, so the test checks membership; the
        // second line carries the amount.
        var lines = r.Score.bonusScoreText!.Text.Split('\n');
        Assert.Contains(lines[0], r.Score.bonusTexts);
        Assert.Equal("+ 350", lines[1]);
        Assert.True(r.Scene.FindWithTag(Tags.MainCamera)!.GetComponent<Animation>()!.IsPlaying);
        // The enemy counts as destroyed only once a frame has run.
        r.Game.Frames(1);
        Assert.True(enemy.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Unlike an enemy, a matched obstacle shows a bare number in the second bonus label and gives
    /// the player a new shape, so the same shape cannot be relied on for the next hit.
    /// </summary>
    [Fact]
    public void MatchingObstacle_Scores100_ShowsTheNumber_AndChangesThePlayersShape()
    {
        var r = new Runner();
        r.Start();
        int before = r.Score.score;
        var shape = r.PlayerShape.Shape!;
        Contacts.Enter(r.Player, r.Thing(Tags.Obstacle, shape));

        Assert.False(r.Player.gameIsOver);
        Assert.Equal(before + 100, r.Score.score);
        Assert.Equal("100", r.Score.bonusScoreText2!.Text);
        Assert.NotEqual(shape.Name, r.PlayerShape.Shape!.Name);
    }

    [Fact]
    public void Tokens_AreStored_ButNotAfterTheRun()
    {
        var r = new Runner(tokens: 3);
        Assert.Equal("3", r.Score.tokenText!.Text);
        r.Start();
        var token = r.Thing(Tags.Token, null);
        Contacts.Enter(r.Player, token);
        // The pickup is written to the store at once, 3 becoming 4, without waiting for the end of
        // the run.
        Assert.Equal(4, r.Game.Store.GetInt(StoreKeys.Token));
        Assert.Equal("4", r.Score.tokenText.Text);
        r.Game.Frames(1);
        Assert.True(token.GameObject.IsDestroyed);

        // The crash ends the run, so the token touched after it must leave the stored 4 alone.
        Contacts.Enter(r.Player, r.Thing(Tags.Obstacle, r.OtherShape));
        Contacts.Enter(r.Player, r.Thing(Tags.Token, null));
        Assert.Equal(4, r.Game.Store.GetInt(StoreKeys.Token));
    }

    [Fact]
    public void RewardButton_GrantsFive_AndSpendingMayGoBelowZero()
    {
        var r = new Runner();
        Assert.Equal("+5", r.Scene.Find("reward_text")!.GetComponent<TextLabel>()!.Text);
        r.ButtonNamed("reward_button").Click();
        Assert.Equal(5, r.Game.Store.GetInt(StoreKeys.Token));
        // Spending is not clamped: 5 - 8 is stored and shown as -3.
        r.Score.DecrementToken(8);
        Assert.Equal(-3, r.Game.Store.GetInt(StoreKeys.Token));
        Assert.Equal("-3", r.Score.tokenText!.Text);
    }

    [Fact]
    public void Muted_PlaysNothing_AndTheSwitchClicksBeforeItMutes()
    {
        var muted = new Runner(audio: 1);
        Assert.False(muted.Audio.soundIsOn);
        Assert.True(muted.Manager.muteImage!.ActiveSelf);
        Assert.False(muted.Audio.backgroundMusic!.IsPlaying);
        // Start clicks a button, which would sound if the stored mute were ignored.
        muted.Start();
        Assert.False(muted.Audio.buttonClickSound!.IsPlaying);

        var on = new Runner();
        Assert.True(on.Audio.backgroundMusic!.IsPlaying);
        Assert.False(on.Manager.muteImage!.ActiveSelf);
        on.ButtonNamed("audio_button").Click();
        // The click that mutes is itself heard, so the sound must be started before the setting
        // changes; the background music stops with the same click.
        Assert.True(on.Audio.buttonClickSound!.IsPlaying);
        Assert.Equal(1, on.Game.Store.GetInt(StoreKeys.Audio));
        Assert.False(on.Audio.backgroundMusic.IsPlaying);
        Assert.True(on.Manager.muteImage.ActiveSelf);

        on.ButtonNamed("audio_button").Click();
        Assert.Equal(0, on.Game.Store.GetInt(StoreKeys.Audio));
        Assert.True(on.Audio.backgroundMusic.IsPlaying);
    }

    [Theory]
    [InlineData("restart_button", "runner")]
    [InlineData("back_button", "main_menu")]
    public void EndPanelButtons_OpenTheirScene(string button, string scene)
    {
        var r = new Runner();
        r.Start();
        // The run is ended first because these buttons belong to the end panel.
        Contacts.Enter(r.Player, r.Thing(Tags.Obstacle, r.OtherShape));
        var old = r.Scene;
        r.ButtonNamed(button).Click();
        r.Game.Frames(1);
        // A restart opens a scene of the same name, so only a different Scene object proves that
        // it was reopened.
        Assert.NotSame(old, r.Scene);
        Assert.Equal(scene, r.Scene.Name);
    }

    [Fact]
    public void MainMenu_OpensTheRunner()
    {
        var game = new GameFixture(startScene: "main_menu");
        game.Frames(1);
        game.Scene.Find("runner_button")!.GetComponent<Button>()!.Click();
        game.Frames(1);
        Assert.Equal("runner", game.Scene.Name);
    }

    [Fact]
    public void Spawning_StopsAfterTheRun()
    {
        var r = new Runner();
        r.Start();
        // Four seconds of running, so that both spawn timers have been at work before the crash.
        r.Game.Frames(240);
        Contacts.Enter(r.Player, r.Thing(Tags.Obstacle, r.OtherShape));
        // A spawn already scheduled may still come due after the crash, but it schedules no
        // successor, so after three more seconds nothing may be pending.
        r.Game.Frames(180);
        Assert.False(r.Spawner.IsInvoking(nameof(Spawner.Spawn)));
        Assert.False(r.Spawner.IsInvoking(nameof(Spawner.SpawnEnemy)));
    }

    [Fact]
    public void DraggingRight_MovesThePlayerToTheScreensRight_WithinTheTrack()
    {
        var r = new Runner();
        r.Start();
        var follower = r.Player.GetComponent<FollowPath>()!;
        r.Game.Input.Held.PointerHeld = true;
        r.Game.Input.Held.PointerDelta = new Vector2(40, 0);
        r.Game.Frames(3);
        var camera = r.Scene.FindWithTag(Tags.MainCamera)!.Transform;
        // What a camera looking along its forward axis shows on the right of the screen.
        var screenRight = Vector3.Cross(camera.Forward, camera.Up);
        float side = Vector3.Dot(r.Player.Transform.Position - follower.newPos, screenRight);
        // Three frames of 40 px at 0.03 units per pixel make 3.6 units, still inside the track's
        // limit of 7.
        Assert.Equal(3 * 40 * 0.03f, side, 2);

        // Unlimited, 60 more frames would add 72 units; the player must stop 7 from the path point
        // instead.
        r.Game.Frames(60);
        Assert.Equal(7f, Vector3.Distance(r.Player.Transform.Position, follower.newPos), 2);
    }

    [Fact]
    public void Steering_DoesNothingBeforeTheStart()
    {
        var r = new Runner();
        var before = r.Player.Transform.Position;
        r.Game.Input.Held.PointerHeld = true;
        r.Game.Input.Held.PointerDelta = new Vector2(40, 0);
        // After the start this drag would push the player to the edge of the track; before it the
        // position must stay exactly the same.
        r.Game.Frames(10);
        Assert.Equal(before, r.Player.Transform.Position);
    }

    [Fact]
    public void ARunThatNeverSteers_EndsThroughThePhysics_AtTheFirstShapeOfAnotherKind()
    {
        var r = new Runner();
        r.Start();
        // No contact is handed in here, so the run can end only if the spawned shapes and the
        // player's collider really meet.
        r.Game.RunUntil(() => r.Player.gameIsOver, 60);
        Assert.True(r.Manager.endPanel!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Obstacle", true)]
    [InlineData("Enemy", true)]
    [InlineData("Token", false)]
    public void CleanUpVolume_BehindThePlayer_RemovesObstaclesAndEnemies(string tag, bool removed)
    {
        var r = new Runner();
        r.Start();
        var cleanup = r.Scene.Find("cleanup")!.Transform;
        var thing = r.Thing(tag, RunnerShapes.Sphere);
        // Placed inside the clean-up volume so that the physics reports the overlap, which takes a
        // few frames to lead to the removal.
        thing.Transform.Position = cleanup.Position;
        r.Game.Frames(3);
        Assert.Equal(removed, thing.GameObject.IsDestroyed);
        // The things carry shapes that could end the run, so this shows that the volume removed
        // them and the player was not hit.
        Assert.False(r.Player.gameIsOver);
    }

    [Fact]
    public void Token_FollowsAnObstacleHalfAnIntervalLater_AtALateralOffsetWithinSeven()
    {
        var r = new Runner();
        // The frequency is set before the start so that the first obstacle brings a token and its
        // time can be predicted.
        r.Spawner.tokenSpawnFrequency = 1;
        r.Start();
        float firstToken = r.Spawner.firstObstacleSpawn + r.Spawner.timeBetweenObstacleSpawns / 2;
        // Stops about three frames short of the due time, where no token may exist yet; the six
        // frames after that carry the run about three past it.
        r.Game.Frames((int)(firstToken * 60) - 3);
        Assert.Null(r.Scene.FindWithTag(Tags.Token));
        r.Game.Frames(6);
        var coin = r.Scene.FindWithTag(Tags.Token)!.Transform;
        // The local position is measured from the token's parent: x is the sideways offset and y
        // the height, with nothing along z.
        Assert.InRange(coin.LocalPosition.X, -7f, 7f);
        Assert.Equal(r.Spawner.offsetY, coin.LocalPosition.Y, 3);
        Assert.Equal(0, coin.LocalPosition.Z);
    }
}
