/*
 * Tests the runner's enemies and obstacles: sidestepping, shape changes, clean-up and the turned
 * cube. Build makes a carrier with the enemy body below it and the shape below that, plus an
 * obstacle out of reach, and runs a frame so the components are in use. Contacts then delivers the
 * enter, stay and exit events by hand, and short frames of 0.02 s let timed behaviour play out.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.runner;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.runner;

public class EnemyTests
{
    private static (GameWorld World, Enemy Enemy, Collider Obstacle) Build(int seed = 1)
    {
        RaceState.Reset();
        var world = new GameWorld(seed: seed);
        Enemy enemy = null!;
        Collider obstacle = null!;
        world.Scenes.OpenNew("enemy", s =>
        {
            var carrier = s.CreateObject("enemy");
            carrier.AddComponent(new EnemyFollowPath());
            // The nesting matters to the tests: the carrier is found as the body's parent, and the
            // shape as its first child.
            enemy = s.CreateObject("enemy_body", carrier).AddComponent(new Enemy());
            var shape = s.CreateObject("enemy_shape", enemy.GameObject);
            shape.AddComponent(new MeshRenderer());
            shape.AddComponent(new ShapeHolder()).SetShape(RunnerShapes.Sphere);
            // 500 units away, so the physics doesn't bring the two together and the only contacts
            // are those a test sends.
            var o = s.CreateObject("obstacle", new Vector3(500, 0, 0));
            o.Tag = Tags.Obstacle;
            obstacle = o.AddComponent(new BoxCollider { IsTrigger = true });
        });
        world.Frame(0.02f);
        return (world, enemy, obstacle);
    }

    [Theory]
    [InlineData(1.5f, -1)]
    [InlineData(-1.5f, 1)]
    public void OffCentreEnemy_StepsBackTowardsTheCentre(float x, int direction)
    {
        var (world, enemy, obstacle) = Build();
        enemy.Transform.LocalPosition = new Vector3(x, 0, 0);
        Contacts.Stay(enemy, obstacle);
        world.Frames(5, 0.02f);
        // Five frames of 0.02 s are 0.1 s and carry the enemy 0.5 units: from 1.5 to 1, or from
        // -1.5 to -1.
        Assert.Equal(x + direction * 0.5f, enemy.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void CentredEnemy_PicksEitherSide()
    {
        var sides = new HashSet<bool>();
        // Each seed gives a new world and one draw. A set of booleans holds at most two values, so
        // a count of 2 means that both sides came up within the twelve seeds.
        for (int seed = 1; seed <= 12; seed++)
        {
            var (_, enemy, obstacle) = Build(seed);
            Contacts.Stay(enemy, obstacle);
            // Exactly one flag may be set; neither or both would fail.
            Assert.True(enemy.moveLeft ^ enemy.moveRight);
            sides.Add(enemy.moveLeft);
        }
        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void Sidestep_StopsShortlyAfterLeaving_AndWaitsBeforeTheNext()
    {
        var (world, enemy, obstacle) = Build();
        enemy.Transform.LocalPosition = new Vector3(1, 0, 0);
        Contacts.Stay(enemy, obstacle);
        Contacts.Exit(enemy, obstacle);
        // Within 0.1 s of the exit the step has ended, but the wait is still running, so the next
        // contact starts nothing.
        world.Frames(5, 0.02f);
        Assert.False(enemy.moveLeft);
        Contacts.Stay(enemy, obstacle);
        Assert.False(enemy.moveLeft || enemy.moveRight);
        // Another 0.6 s outlasts the wait, and the same contact sets off a step again.
        world.Frames(30, 0.02f);
        Contacts.Stay(enemy, obstacle);
        Assert.True(enemy.moveLeft);
    }

    [Fact]
    public void EnemyThatLosesItsShape_TakesItsCarrierWithIt()
    {
        var (world, enemy, _) = Build();
        // Read before the shape is destroyed, as the enemy's links may no longer be there
        // afterwards.
        var carrier = enemy.Transform.Parent!.GameObject;
        world.ActiveScene!.Destroy(enemy.Transform.Children[0].GameObject);
        world.Frames(2, 0.02f);
        Assert.True(carrier.IsDestroyed);
    }

    [Fact]
    public void ChangeShape_WithNoOtherName_KeepsTheShapeRatherThanDrawingForEver()
    {
        var (world, enemy, _) = Build();
        var holder = enemy.Transform.Children[0].GameObject.GetComponent<ShapeHolder>()!;
        // Every name on offer equals the current one, so a draw repeated until the name differs
        // would hang here.
        holder.ChangeShape([RunnerShapes.Sphere, RunnerShapes.Sphere], world.Random);
        Assert.Equal("Sphere", holder.Shape!.Name);
        holder.ChangeShape(RunnerShapes.All, world.Random);
        Assert.NotEqual("Sphere", holder.Shape!.Name);
    }

    [Fact]
    public void CubeObstacle_IsTurnedAboutItsRightAxis()
    {
        RaceState.Reset();
        var world = new GameWorld();
        Obstacle obstacle = null!;
        world.Scenes.OpenNew("o", s =>
        {
            var o = s.CreateObject("obstacle");
            // Starting from a quarter turn about z makes the object's own right axis differ from
            // the world's x axis, so turning about the wrong one would show.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            o.AddComponent(new MeshRenderer());
            o.AddComponent(new ShapeHolder());
            obstacle = o.AddComponent(new Obstacle { meshes = [RunnerShapes.Cube] });
        });
        world.Frame(0.02f);
        // In this product the right-hand factor is applied first, which makes it a turn about the
        // object's own axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // A quaternion and its negative describe the same rotation, so the size of the dot product
        // is compared and its sign ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obstacle.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void EnemyShape_ChangesOnAnObstacleOfItsOwnShape_Only()
    {
        RaceState.Reset();
        var world = new GameWorld();
        EnemySkinChange skin = null!;
        Collider same = null!;
        Collider other = null!;
        world.Scenes.OpenNew("skin", s =>
        {
            var shape = s.CreateObject("enemy_shape");
            shape.AddComponent(new MeshRenderer());
            shape.AddComponent(new ShapeHolder());
            shape.AddComponent(new ParticleEffect());
            skin = shape.AddComponent(new EnemySkinChange { enemyMeshes = RunnerShapes.All });
            same = Obstacle(s, "same");
            other = Obstacle(s, "other");
        });
        world.Frame(0.02f);
        var holder = skin.GetComponent<ShapeHolder>()!;
        // Set after the first frame, so the match with the obstacles rests on known shapes and not
        // on what start-up left.
        holder.SetShape(RunnerShapes.Cube);
        Assert.Contains(holder.Color, skin.colors);
        same.GetComponent<ShapeHolder>()!.SetShape(RunnerShapes.Cube);
        other.GetComponent<ShapeHolder>()!.SetShape(RunnerShapes.Ring);

        // The non-matching obstacle comes first: the shape must survive it for the matching
        // contact below to mean anything.
        Contacts.Enter(skin, other);
        Assert.Equal("Cube", holder.Shape!.Name);
        Contacts.Enter(skin, same);
        Assert.NotEqual("Cube", holder.Shape!.Name);
        Assert.True(skin.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    private static Collider Obstacle(Scene s, string name)
    {
        var o = s.CreateObject(name, new Vector3(500, 0, 0));
        o.Tag = Tags.Obstacle;
        o.AddComponent(new MeshRenderer());
        o.AddComponent(new ShapeHolder());
        return o.AddComponent(new BoxCollider { IsTrigger = true });
    }
}
