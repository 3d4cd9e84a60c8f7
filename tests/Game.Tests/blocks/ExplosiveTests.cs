/*
 * Checks two hazard effects in a HazardFixture scene: the TNT crate, which bursts on contact, and
 * angelDie, which makes rising wings some time after its holder is switched on. BuildCrate and
 * BuildWings set up the object and run one frame before a test acts on it. Contacts are mostly
 * handed straight to the crate, while one test lets a falling body cause them through physics.
 * Time then advances in whole 1/60 s frames, and the tests look at what stands in the scene just
 * before and just after a delay should end.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.blocks;

public class ExplosiveTests
{
    /// <summary>
    /// Name of the scene object that carries a playing bang. Counting objects of this name gives
    /// the number of bangs still sounding, because Count leaves out those switched off.
    /// </summary>
    private const string OneShot = "One shot audio";

    private sealed record Crate(HazardFixture Fx, TNT Tnt, GameObject Effect);

    private static Crate BuildCrate(Vector3? at = null)
    {
        var fx = new HazardFixture();
        // The effect starts switched off, so finding it active later proves that the crate turned
        // it on.
        var effect = fx.Add("burst", Vector3.Zero, g => g.SetActive(false));
        TNT tnt = null!;
        fx.Add("tnt", at ?? Vector3.Zero, g =>
        {
            g.Tag = Tags.Tnt;
            g.AddComponent(new BoxCollider { Size = Vector3.One });
            tnt = g.AddComponent(new TNT { audio_clip = SoundBank.Explosion, volume = 0.6f, effect = effect });
        });
        fx.Frames(1);
        return new Crate(fx, tnt, effect);
    }

    private static Collider Other(HazardFixture fx, string tag)
    {
        // At 50 units from a crate at the origin the two boxes cannot touch, so the only contact
        // is the one a test sends.
        var go = fx.Add("other", new Vector3(50, 0, 0), g => g.Tag = tag);
        return go.AddComponent(new BoxCollider());
    }

    /// <summary>
    /// Player and bot tags burst the crate through a trigger as well as through a collision. For
    /// the other tags the effect stays off, no bang is made and the crate still stands after half a
    /// second.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player, false, true)]
    [InlineData(Tags.Player, true, true)]
    [InlineData(Tags.Bot, false, true)]
    [InlineData(Tags.Bot, true, true)]
    [InlineData("Untagged", false, false)]
    [InlineData(Tags.Enemy, true, false)]
    [InlineData(Tags.Tnt, false, false)]
    public void Contact_BurstsOnlyForPlayerOrBot(string tag, bool trigger, bool bursts)
    {
        var c = BuildCrate();
        var other = Other(c.Fx, tag);

        if (trigger)
        {
            Contacts.Enter(c.Tnt, other);
        }
        else
        {
            Contacts.Collide(c.Tnt, other);
        }
        c.Fx.Frames(1);

        Assert.Equal(bursts, c.Effect.ActiveSelf);
        Assert.Equal(bursts ? 1 : 0, c.Fx.Count(OneShot));
        c.Fx.Seconds(0.5f);
        Assert.Equal(bursts ? 0 : 1, c.Fx.Count("tnt"));
    }

    [Fact]
    public void Burst_PlaysBangFlatForOneSecond_AndCrateVanishesAfterAFifth()
    {
        var c = BuildCrate();
        c.Tnt.react();

        var bang = c.Fx.Scene.Find(OneShot)!.GetComponent<AudioSource>()!;
        Assert.Same(SoundBank.Explosion, bang.Clip);
        Assert.Equal(0.6f, bang.Volume);
        Assert.Equal(0f, bang.SpatialBlend);

        // The checks fall on both sides of the two delays: at 0.15 s the crate stands, at 0.25 s
        // it is gone while the bang goes on, and at 1.05 s the bang has ended too.
        c.Fx.Seconds(0.15f);
        Assert.Equal(1, c.Fx.Count("tnt"));
        c.Fx.Seconds(0.1f);
        Assert.Equal(0, c.Fx.Count("tnt"));
        Assert.Equal(1, c.Fx.Count(OneShot));
        c.Fx.Seconds(0.8f);
        Assert.Equal(0, c.Fx.Count(OneShot));
        Assert.True(c.Effect.ActiveSelf, "the effect outlives the crate");
    }

    [Fact]
    public void TwoContactsBeforeCrateIsGone_PlayTheBangTwice()
    {
        var c = BuildCrate();
        var bike = Other(c.Fx, Tags.Player);

        Contacts.Collide(c.Tnt, bike);
        // Only 0.1 s passes, which is less than the 0.2 s the crate remains, so it can still take
        // the second contact. The first bang lasts a second, so both are counted together.
        c.Fx.Seconds(0.1f);
        Contacts.Enter(c.Tnt, bike);

        Assert.Equal(2, c.Fx.Count(OneShot));
    }

    [Fact]
    public void PlainBotTaggedBody_FallingOntoCrate_BurstsIt()
    {
        var c = BuildCrate(new Vector3(0, 0.5f, 0));
        c.Fx.Add("ground", new Vector3(0, -0.5f, 0), g => g.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) }));
        c.Fx.Add("bot", new Vector3(0, 3, 0), g =>
        {
            g.Tag = Tags.Bot;
            g.AddComponent(new BoxCollider { Size = Vector3.One });
            g.AddComponent(new Rigidbody { Mass = 5 });
        });

        // The body's underside falls from 2.5 to the crate's top at 1, which takes about 0.55 s.
        // With the 0.2 s until the crate vanishes, 1.5 s leaves room to spare.
        c.Fx.Seconds(1.5f);

        Assert.True(c.Effect.ActiveSelf);
        Assert.Equal(0, c.Fx.Count("tnt"));
    }

    private static readonly Prefab TestWings = new("test_wings", s => s.CreateObject("wings"));

    private static (HazardFixture Fx, GameObject Holder, angelDie Wings) BuildWings(int speed = 500)
    {
        var fx = new HazardFixture();
        var holder = fx.Add("angel", new Vector3(3, 1, 2), g =>
        {
            // The holder is built switched off, so the delay begins only when a test switches it
            // on.
            g.SetActive(false);
            g.Transform.Rotation = Rotations.FromEuler(0, 45, 0);
        });
        var wings = holder.AddComponent(new angelDie { wings = TestWings, speed = speed });
        fx.Frames(1);
        return (fx, holder, wings);
    }

    [Fact]
    public void Wings_AppearOneAndAHalfSecondsAfterEnabled_HereAndUnparented_ThenRise()
    {
        var (fx, holder, wings) = BuildWings(speed: 4);
        fx.Seconds(3);
        Assert.Equal(0, fx.Count("wings"));

        holder.SetActive(true);
        fx.Seconds(1.45f);
        Assert.Equal(0, fx.Count("wings"));
        Assert.False(wings.allowUpdate);

        fx.Seconds(0.1f);
        var go = wings.go!;
        Assert.NotNull(go);
        Assert.Null(go.Transform.Parent);
        Assert.Equal(holder.Transform.Rotation, go.Transform.Rotation);
        // The wings appear at the holder's height of 1 and may already have risen for part of the
        // last 0.1 s, at 4 units a second, hence a range of up to 0.4.
        Assert.InRange(go.Transform.Position.Y - 1, 0f, 4 * 0.1f);

        float y = go.Transform.Position.Y;
        fx.Seconds(1);
        Assert.Equal(y + 4, go.Transform.Position.Y, 3);
        Assert.Equal(3f, go.Transform.Position.X);
    }

    [Fact]
    public void Wings_NeitherAppearNorRiseWhilePaused()
    {
        var (fx, holder, wings) = BuildWings();
        fx.Pause();
        holder.SetActive(true);
        // Five seconds of real time are far more than the 1.5 s delay, so the missing wings show
        // that the delay runs on the game clock, which stands at zero speed.
        fx.Seconds(5);
        Assert.Null(wings.go);

        fx.Resume();
        fx.Seconds(1.6f);
        var go = wings.go!;
        fx.Pause();
        float y = go.Transform.Position.Y;
        fx.Seconds(2);
        Assert.Equal(y, go.Transform.Position.Y);
    }

    [Fact]
    public void EnabledAgain_MakesSecondCopy_AndOnlyTheNewestRises()
    {
        var (fx, holder, wings) = BuildWings(speed: 2);
        holder.SetActive(true);
        fx.Seconds(1.6f);
        var first = wings.go!;

        // Switching off and on starts the delay again. When it ends, go refers to the new copy;
        // the first one stays in the scene but is no longer moved.
        holder.SetActive(false);
        holder.SetActive(true);
        fx.Seconds(1.6f);
        var second = wings.go!;
        Assert.NotSame(first, second);
        Assert.Equal(2, fx.Count("wings"));

        float firstY = first.Transform.Position.Y, secondY = second.Transform.Position.Y;
        fx.Seconds(1);
        Assert.Equal(firstY, first.Transform.Position.Y);
        Assert.Equal(secondY + 2, second.Transform.Position.Y, 3);
    }
}
