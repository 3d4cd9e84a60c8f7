/*
 * Runs level 1 to a chosen moment and then reads the components that draw its effects: splash,
 * dust, block pops, finish effects, pile fade and camera shake. With autoplay the race is played
 * until a condition holds; without it the test brings the moment about itself, through pickUp,
 * localdeath, the tile methods or SetActive. The pile and the laid path are read from static
 * lists, CubeManager.CubeList and generateTiles.pathList, which belong to no single game. In the
 * pile tests at least one frame runs between a change and the check of its colours.
 */
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;
using PedalBridge.Game.look;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.look;

/// <summary>The effects that answer the riders: each must fire at its moment and leave the race itself alone.</summary>
public class RaceLookTests
{
    [Fact]
    public void FallIntoWater_SplashesOnceAtTheSurfaceWhereTheRiderWentIn()
    {
        // With bridge laying switched off, the autoplayed rider has nothing to cross the water on,
        // which is what brings about the fall.
        var game = new GameFixture(startScene: "1", autoplay: true);
        ((Autoplay)game.World.InputSource).LaysBridges = false;

        game.RunUntil(() => PlayerMovement.playerDied, 60);
        // Taken at the moment of death, before the two extra frames can move the bike, so the
        // splash is compared with where the rider went in.
        var bike = game.Level.PlayerBike.Transform.Position;
        game.Frames(2);

        // The scene may hold several splashes, so only those that have fired are kept. Single then
        // fails both when none fired and when two did.
        var splashes = game.Scene.All<WaterSplash>().Where(s => s.Splashes > 0).ToList();
        var splash = Assert.Single(splashes);
        Assert.Equal(1, splash.Splashes);
        Assert.True(splash.Spray!.ParticleCount > 20, $"spray of {splash.Spray.ParticleCount}");
        Assert.True(splash.Ring!.ParticleCount > 10, $"ring of {splash.Ring.ParticleCount}");
        var at = splash.Spray.Transform.Position;
        Assert.Equal(splash.SurfaceY, at.Y, 3);
        Assert.InRange(at.X, bike.X - 3, bike.X + 3);
    }

    [Fact]
    public void WonRace_CelebratesAtTheLine_WithDustPopsAndSprungTyresOnTheWay()
    {
        var game = new GameFixture(startScene: "1", autoplay: true);
        var bike = game.Level.PlayerBike;
        var model = bike.GetComponent<MeshRenderer>()!;
        // The lowest cylinder before the race is the zero for lift. The highest cylinder is
        // measured against it later, so a difference in rest height between cylinders would count
        // as lift too.
        float restY = model.Parts.Where(p => p.Kind == MeshKind.Cylinder).Min(p => p.Offset.Y);
        float lift = 0;
        var dust = bike.GetComponent<WheelDust>()!;
        var pop = bike.GetComponent<PilePop>()!;
        var party = game.Scene.FindObjectOfType<FinishCelebration>()!;
        game.Frames(30);
        Assert.False(dust.Dust!.IsEmitting, "dust before the start");

        bool dustAtSpeed = false, poppedTop = false;
        int poppedSoFar = 0;
        game.RunUntil(() =>
        {
            // The flag latches: one frame with both enough speed and live particles is enough, and
            // later slow frames cannot clear it.
            dustAtSpeed |= dust.Speed > WheelDust.MinSpeed + 4 && dust.Dust.ParticleCount > 0;
            // Part offsets are read only after the drawn pose has been placed for this frame; read
            // earlier, they would belong to a previous pose.
            DrawnPose.PlaceAll(game.Scene);
            lift = Math.Max(lift, model.Parts.Where(p => p.Kind == MeshKind.Cylinder).Max(p => p.Offset.Y) - restY);
            // A rise in the counter marks a new pop, and only then is the last block in the list
            // examined. This ties the playing clip to the block that has just landed. A block
            // without an Animation counts as not popping.
            if (pop.Pops > poppedSoFar)
            {
                poppedSoFar = pop.Pops;
                poppedTop |= CubeManager.CubeList[^1].GetComponent<Animation>()?.IsPlayingClip(PilePop.ClipName) == true;
            }
            return party.Celebrated;
        }, 60);

        Assert.True(dustAtSpeed, "no dust behind the wheel at speed");
        // Landings and the ramp press the springs: the tyres are drawn up with them, never through the road.
        Assert.InRange(lift, 0.01f, 0.36f);
        Assert.True(poppedTop, "the block landing on top did not pop");
        Assert.True(party.Effects.All(e => e.ParticleCount > 0), "a finish effect threw nothing");
        Assert.True(bike.Transform.Position.X >= party.Transform.Position.X - 3f);
        game.Frames(10);
        Assert.True(party.Effects.All(e => e.ParticleCount > 0), "the finish effects died at once");
    }

    [Fact]
    public void TallPile_FadesAboveItsFadeHeightAndLaidBlocksGetTheirColourBack()
    {
        var game = new GameFixture(startScene: "1", autoplay: true);
        var bike = game.Level.PlayerBike.Transform;

        // Blocks times step gives the pile's height. Waiting until it is more than one unit above
        // the end of the fade makes sure there are blocks in the fully faded band to check.
        game.RunUntil(() => CubeManager.PlayerCubes * CubeManager.PileStep > PileFade.FadeFrom + PileFade.FadeOver + 1, 30);
        game.Frames(1);
        // Only blocks still parented to the bike are judged by local height. Those inside the fade
        // band match neither branch and go unchecked here.
        foreach (var block in CubeManager.CubeList.Where(b => b.Transform.Parent == bike))
        {
            byte alpha = block.GetComponent<MeshRenderer>()!.Color.A;
            float height = block.Transform.LocalPosition.Y;
            if (height <= PileFade.FadeFrom)
            {
                Assert.Equal(255, alpha);
            }
            else if (height >= PileFade.FadeFrom + PileFade.FadeOver)
            {
                Assert.Equal(PileFade.FadedAlpha, alpha);
            }
        }

        game.RunUntil(() => generateTiles.pathList.Count >= 10, 30);
        game.Frames(2);
        foreach (var laid in generateTiles.pathList)
        {
            Assert.Equal(255, laid.GetComponent<MeshRenderer>()!.Color.A);
        }
    }

    [Fact]
    public void FadedPile_ThrownOffAtACrash_GetsItsColourBack()
    {
        var game = new GameFixture(startScene: "1");
        game.PressStart();
        var bike = game.Level.PlayerBike;
        var blocks = new List<PedalBridge.Engine.Core.GameObject>();
        for (int i = 0; i < 25; i++)
        {
            // The block starts 500 units below the course, so its place on the pile can only come
            // from pickUp.
            var b = game.Scene.Instantiate(PedalBridge.Game.scenes.BlockBuilder.Template, new System.Numerics.Vector3(0, -500, 0), System.Numerics.Quaternion.Identity);
            b.GetComponent<CubeManager>()!.pickUp();
            blocks.Add(b);
        }
        game.Frames(2);
        // The top block must be fully faded first, or finding it solid after the crash would prove
        // nothing.
        Assert.Equal(PileFade.FadedAlpha, blocks[^1].GetComponent<MeshRenderer>()!.Color.A);

        bike.GetComponent<PlayerMovement>()!.localdeath();
        game.Frames(3);

        Assert.All(blocks, b => Assert.Null(b.Transform.Parent));
        Assert.All(blocks, b => Assert.Equal(255, b.GetComponent<MeshRenderer>()!.Color.A));
    }

    /// <summary>
    /// The top of a faded pile comes off (laid as a ramp, or thrown off by a minus gate) and new blocks
    /// stack in its place: every block on the bike is coloured for its height, every block off it solid.
    /// </summary>
    [Theory]
    [InlineData("laid", 12)]
    [InlineData("thrown off", 12)]
    [InlineData("thrown off", 25)]
    public void FadedPile_TopTakenOffAndRestacked_ColoursEachBlockForWhereItIs(string how, int taken)
    {
        var game = new GameFixture(startScene: "1");
        game.PressStart();
        var bike = game.Level.PlayerBike;
        var blocks = new List<PedalBridge.Engine.Core.GameObject>();
        // Each block is also recorded in the test's own list, so it can still be checked after it
        // has left the bike.
        void Stack(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var b = game.Scene.Instantiate(PedalBridge.Game.scenes.BlockBuilder.Template, new System.Numerics.Vector3(0, -500, 0), System.Numerics.Quaternion.Identity);
                b.GetComponent<CubeManager>()!.pickUp();
                blocks.Add(b);
            }
        }
        Stack(25);
        game.Frames(2);
        var tiles = game.Scene.All<generateTiles>().Single();
        for (int i = 0; i < taken; i++)
        {
            if (how == "laid")
            {
                tiles.generate();
            }
            else
            {
                tiles.justRemoveTiles(1);
            }
            game.Frames(1);
        }
        // Eight blocks go on after the removals. Where 25 were taken from a pile of 25, they begin
        // a new pile near the bike, where a colour left over from the old height would show.
        Stack(8);
        game.Frames(2);

        foreach (var b in blocks.Where(b => !b.IsDestroyed))
        {
            byte alpha = b.GetComponent<MeshRenderer>()!.Color.A;
            if (b.Transform.Parent != bike.Transform)
            {
                Assert.Equal(255, alpha);
                continue;
            }
            // The share t runs from 0 at FadeFrom to 1 at FadeFrom + FadeOver. Halfway up, t is
            // 0.5 and alpha lies midway between 255 and FadedAlpha. The cast drops the fraction,
            // so the fade itself has to round the same way for the exact comparison to hold.
            float t = Math.Clamp((b.Transform.LocalPosition.Y - PileFade.FadeFrom) / PileFade.FadeOver, 0f, 1f);
            Assert.Equal((byte)(255 - (255 - PileFade.FadedAlpha) * t), alpha);
        }
    }

    [Fact]
    public void ExplosiveBurst_ShakesTheRaceCameraOnlyWhenNear()
    {
        var game = new GameFixture(startScene: "1");
        game.Frames(2);
        var camera = game.Scene.FindWithTag(Tags.MainCamera)!;
        var shake = camera.GetComponent<Animation>()!;
        // The offset (10, -5, -10) puts this burst 15 units from the camera, while the far one
        // lies 5 beyond Reach. Both are inactive when BlastShake is added, so switching them on is
        // what sets them off.
        var near = game.Scene.CreateObject("near_burst", camera.Transform.Position + new System.Numerics.Vector3(10, -5, -10));
        near.SetActive(false);
        near.AddComponent(new BlastShake());
        var far = game.Scene.CreateObject("far_burst", camera.Transform.Position + new System.Numerics.Vector3(BlastShake.Reach + 5, 0, 0));
        far.SetActive(false);
        far.AddComponent(new BlastShake());

        // The far burst goes first: after the near one, a shake already playing would hide whether
        // the far one had started it.
        far.SetActive(true);
        Assert.False(shake.IsPlaying);
        near.SetActive(true);
        Assert.True(shake.IsPlayingClip(BlastShake.ClipName));
        game.Frames(60);
        Assert.False(shake.IsPlaying);
    }
}
