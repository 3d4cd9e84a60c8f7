using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.look;

namespace PedalBridge.Game.Tests.look;

public class SightFadeTests
{
    [Theory]
    [InlineData(0, 0, 0, 10, 0, 0, true)]     // straight through
    [InlineData(0, 3, 0, 10, 3, 0, false)]    // passes above
    [InlineData(0, 0, 0, 4, 0, 0, false)]     // stops short
    [InlineData(5, 0, 0, 5, 0, 0.5f, true)]   // starts inside
    [InlineData(0, 0, -3, 10, 0, 3, true)]    // crosses on a slant
    [InlineData(0, 0, 2, 10, 0, 2, false)]    // runs beside it, parallel
    public void Crosses_TellsWhetherASegmentPassesThroughABox(float ax, float ay, float az, float bx, float by, float bz, bool crosses)
    {
        var min = new Vector3(4.5f, -1, -1);
        var max = new Vector3(5.5f, 1, 1);
        Assert.Equal(crosses, SightFade.Crosses(new Vector3(ax, ay, az), new Vector3(bx, by, bz), min, max));
    }

    /// <summary>A camera, a bike ahead of it and a tree beside the road: the tree fades only while it stands between them.</summary>
    [Fact]
    public void TreeBetweenCameraAndBike_FadesWhileThere_AndComesBack()
    {
        var world = new GameWorld();
        MeshRenderer between = null!, aside = null!;
        GameObject bike = null!, camera = null!;
        world.Scenes.OpenNew("race", s =>
        {
            bike = s.CreateObject("bike", new Vector3(20, 1, 0));
            camera = s.CreateObject("camera", new Vector3(13.5f, 8, 14));
            var sight = camera.AddComponent(new SightFade { Rider = bike.Transform });
            var tree = s.CreateObject("tree", new Vector3(17, 0, 7));
            Props.Tree(tree);
            between = tree.GetComponent<MeshRenderer>()!;
            sight.Add(between, tree.Transform.Position);
            var far = s.CreateObject("tree", new Vector3(60, 0, 7));
            Props.Tree(far);
            aside = far.GetComponent<MeshRenderer>()!;
            sight.Add(aside, far.Transform.Position);
        });

        world.Frames(3);
        Assert.InRange(between.Color.A, SightFade.FadedAlpha + 1, 254);
        world.Frames(30);
        Assert.All(between.Parts, p => Assert.Equal(SightFade.FadedAlpha, p.Color.A));
        Assert.All(aside.Parts, p => Assert.Equal(255, p.Color.A));

        // The bike rides on past the tree: it is no longer in the way and gets its colour back.
        bike.Transform.Position = new Vector3(40, 1, 0);
        camera.Transform.Position = new Vector3(33.5f, 8, 14);
        world.Frames(30);
        Assert.All(between.Parts, p => Assert.Equal(255, p.Color.A));
        Assert.Equal(0, camera.GetComponent<SightFade>()!.Faded);
    }
}
