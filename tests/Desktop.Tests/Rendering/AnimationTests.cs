/*
 * Checks clip sampling, the components that play clips, and the placement that is drawn from their
 * poses. Clip tests sample a clip directly at chosen times. Component tests build a scene through
 * OpenNew, step the world frame by frame, then read back the label scale, the pose or the state
 * name. xUnit makes a new instance of the class for each test case, so a paused clock or an opened
 * scene does not reach the next one.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Desktop.Tests.Rendering;

public sealed class AnimationTests
{
    /// <summary>
    /// One step at 60 frames a second. Frames(n) is given no step length, so expectations written
    /// as n * Frame also rely on its step being this long.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly GameWorld world = new();
    private Scene scene = null!;

    /// <summary>
    /// The swell peaks at 35% of the clip: 0.105 s of 0.3 s gives the full 1.4. At the end and long
    /// after it (5 s) the scale is exactly back to 1, so a finished pop leaves no trace.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.105f, 1.4f)]
    [InlineData(0.3f, 1f)]
    [InlineData(5f, 1f)]
    public void Pop_SwellsAndSettles(float time, float textScale) =>
        Assert.Equal(textScale, AnimationClip.Pop("pop", 1.4f, 0.3f).Sample(time).TextScale, 3);

    [Fact]
    public void Shake_StartsAndEndsAtRest_AndMovesBetween()
    {
        var shake = AnimationClip.Shake("shake", 0.3f, 0.4f);

        Assert.True(shake.Sample(0).IsRest);
        Assert.True(shake.Sample(0.4f).IsRest);
        Assert.True(shake.Sample(0.05f).Offset.Length() > 0.05f);
    }

    /// <summary>
    /// With a period of 1 s, times 0.5 and 1.5 are the same point of the loop. Half a period is
    /// also where the bob reaches its full height of 0.2.
    /// </summary>
    [Fact]
    public void Bob_Loops()
    {
        var bob = AnimationClip.Bob("bob", 0.2f, 1f);

        Assert.Equal(bob.Sample(0.5f), bob.Sample(1.5f));
        Assert.Equal(0.2f, bob.Sample(0.5f).Offset.Y, 4);
    }

    [Fact]
    public void Play_ByName_PopsTheLabelOnItsObjectAndPutsItBack()
    {
        var (label, animation) = Label();
        world.Frame(Frame);

        Assert.True(animation.Play("pop"));
        // Six frames are 0.1 s, close to the peak of the swell. The 30 frames after that outlast
        // the clip, which must then stop by itself and leave the scale at exactly 1.
        world.Frames(6);
        Assert.True(label.Scale > 1.2f);
        world.Frames(30);

        Assert.False(animation.IsPlaying);
        Assert.Equal(1f, label.Scale);
    }

    [Fact]
    public void Play_UnknownName_IsRefused()
    {
        var (_, animation) = Label();

        Assert.False(animation.Play("wave"));
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void Play_WhilePaused_WaitsForTheGameClock_UnlessOnRealTime()
    {
        var (label, animation) = Label();
        world.Frame(Frame);
        world.Clock.TimeScale = 0;
        animation.Play("pop");
        world.Frames(6);
        Assert.Equal(1f, label.Scale);

        // Play is not called again: the clip started during the pause is still pending, and
        // switching it to real time is enough to make it run while TimeScale stays 0.
        animation.UseRealTime = true;
        world.Frames(6);

        Assert.True(label.Scale > 1.2f);
    }

    [Fact]
    public void Animator_IntegerParameter_ChoosesTheClip()
    {
        Animator animator = null!;
        scene = world.Scenes.OpenNew("animator", s =>
        {
            animator = s.CreateObject("rider").AddComponent<Animator>();
            // Each state is tied to one value of the same parameter. A parameter that was never
            // set reads as 0, so the first frame picks "idle 0" without any SetInteger call.
            animator.AddState(AnimationClip.Bob("idle 0", 0.1f), "rnd", 0)
                .AddState(AnimationClip.Bob("idle 1", 0.2f), "rnd", 1)
                .AddState(AnimationClip.Bob("idle 2", 0.3f), "rnd", 2);
        });
        world.Frame(Frame);
        Assert.Equal("idle 0", animator.CurrentState);

        animator.SetInteger("rnd", 2);
        world.Frame(Frame);

        Assert.Equal(2, animator.GetInteger("rnd"));
        Assert.Equal("idle 2", animator.CurrentState);
        Assert.Equal(0, animator.GetInteger("never set"));
    }

    [Fact]
    public void Animator_LoopingStateOutOfTheWalk_KeepsTheClockAndHearsAParameter()
    {
        Animator animator = null!;
        var bob = AnimationClip.Bob("bob", 0.2f, 1f);
        var still = AnimationClip.Bob("still", 0f, 1f);
        scene = world.Scenes.OpenNew("animator", s =>
        {
            animator = s.CreateObject("rider").AddComponent<Animator>();
            // The state with the condition is added first and the default last. The default plays
            // while "stop" is not 1.
            animator.AddState(still, "stop", 1).AddDefaultState(bob);
        });
        // The first frame starts the clip; it plays from the second on.
        world.Frame(Frame);
        world.Frames(15);
        // 15 frames at normal speed put the clip at 0.25 s.
        Assert.Equal(bob.Sample(15 * Frame).Offset.Y, animator.Pose.Offset.Y, 4);

        animator.Speed = 2f;
        world.Frames(6);
        // Six frames at double speed count as 12, so the clip stands at 15 + 12 = 27 frames, or
        // 0.45 s. A change of speed must carry on from the time already reached, not rescale it.
        Assert.Equal(bob.Sample(27 * Frame).Offset.Y, animator.Pose.Offset.Y, 4);

        animator.SetInteger("stop", 1);
        world.Frame(Frame);
        Assert.Equal("still", animator.CurrentState);
        animator.SetInteger("stop", 0);
        // The first of these frames switches back to the default state at its start, and the
        // second moves it on.
        world.Frames(2);
        Assert.Equal("bob", animator.CurrentState);
        // Restarted, then one frame on at twice the speed.
        Assert.Equal(bob.Sample(2 * Frame).Offset.Y, animator.Pose.Offset.Y, 4);
    }

    [Fact]
    public void PoseResolver_CameraShake_MovesTheDrawnPlacementNotTheTransform()
    {
        Animation shake = null!;
        Transform child = null!;
        scene = world.Scenes.OpenNew("shake", s =>
        {
            var cam = s.CreateObject("cam", new Vector3(0, 5, 10));
            shake = cam.AddComponent<Animation>().AddClip(AnimationClip.Shake("shake", 0.5f, 1f));
            // The child has no animation of its own. It is there to show that the parent's pose
            // carries down the hierarchy.
            child = s.CreateObject("child", cam).Transform;
            child.LocalPosition = new Vector3(1, 0, 0);
        });
        world.Frame(Frame);
        shake.Play("shake");
        world.Frames(3);
        var resolver = new PoseResolver();

        // Begin collects the scene's poses as they are now, so it comes after the frames that
        // moved the shake and before any position is asked for.
        resolver.Begin(scene);

        Assert.True(resolver.AnyPosed);
        // The transform keeps its authored position while the shake plays, so game code that reads
        // it does not see the shake.
        Assert.Equal(new Vector3(0, 5, 10), shake.Transform.Position);
        var moved = resolver.Position(shake.Transform) - shake.Transform.Position;
        Near(shake.Pose.Offset, moved);
        Near(child.Position + moved, resolver.Position(child));
    }

    [Fact]
    public void AnimationPose_Apply_RotatesAndScalesInTheObjectsOwnFrame()
    {
        // The arguments are offset, rotation in degrees, object scale and text scale. Point (0, 0,
        // 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by (5, 0, 0) and the offset
        // (0, 1, 0) to (7, 1, 0).
        var pose = new AnimationPose(new Vector3(0, 1, 0), new Vector3(0, 90, 0), 2f, 1f);

        var m = pose.Apply(new Vector3(5, 0, 0), Quaternion.Identity, Vector3.One);

        var p = Vector3.Transform(new Vector3(0, 0, 1), m);
        // Forward turned onto +x by the yaw, doubled, then placed at the raised local position.
        Assert.Equal(7f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
    }

    [Fact]
    public void Light_Switch_IsTheComponentsEnabledFlag()
    {
        Light light = null!;
        world.Scenes.OpenNew("light", s => light = s.CreateObject("lamp").AddComponent<Light>());

        Assert.True(light.IsOn);
        light.Enabled = false;
        Assert.False(light.IsOn);
        light.Enabled = true;
        // Enabled is true again here, so the light goes out only because its object is inactive.
        // IsOn needs both.
        light.GameObject.SetActive(false);
        Assert.False(light.IsOn);
    }

    /// <summary>
    /// Compares by distance, because sums of floats may differ in their last digits where an exact
    /// vector comparison would fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Builds one object that carries both the label and the animation, since the clip acts on the
    /// label of its own object. The locals are filled inside the callback, so this relies on
    /// OpenNew running it before it returns.
    /// </summary>
    private (TextLabel Label, Animation Animation) Label()
    {
        TextLabel label = null!;
        Animation animation = null!;
        scene = world.Scenes.OpenNew("label", s =>
        {
            var go = s.CreateObject("score");
            label = go.AddComponent<TextLabel>();
            animation = go.AddComponent<Animation>().AddClip(AnimationClip.Pop());
        });
        return (label, animation);
    }
}
