/*
 * Checks the look of the main menu and of the runner track by reading the built scene, not pixels.
 * Each test starts a GameFixture in the scene it needs and runs a frame or more before looking
 * objects up by name, tag or type. The menu tests compare positions over time and down the screen,
 * while the track test examines the mesh's vertices and indices.
 */
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.look;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.look;

public class MenuLookTests
{
    [Fact]
    public void MainMenu_OrbitsItsCourseWhileABikeRidesOverTheBridge()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(2);
        var camera = game.Scene.FindWithTag(Tags.MainCamera)!.Transform;
        var rider = game.Scene.Find("menu_rider")!.Transform;
        var eye = camera.Position;
        float x = rider.Position.X;

        game.Frames(120);

        Assert.True(System.Numerics.Vector3.Distance(eye, camera.Position) > 1f, "the camera did not move");
        Assert.True(rider.Position.X > x + 15f, "the bike did not ride");
        var look = camera.Forward;
        var toCentre = System.Numerics.Vector3.Normalize(game.Scene.FindObjectOfType<OrbitView>()!.Center - camera.Position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.999 the camera points within about 2.6° of the orbit's centre.
        Assert.True(System.Numerics.Vector3.Dot(look, toCentre) > 0.999f);
    }

    [Fact]
    public void MainMenu_ButtonsKeepTheirOrderDownTheScreenOverTheBackdrop()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);
        var order = PedalBridge.Game.scenes.GameScenes.MainMenuEntries(game.World).Select(e => e.Name).ToArray();
        var ys = order.Select(n => game.Scene.Find(n)!.GetComponent<Button>()!.Offset.Y).ToArray();
        // Offset.Y grows down the screen, so each entry needs a larger value than the one before
        // it; equal values fail too.
        for (int i = 1; i < ys.Length; i++)
        {
            Assert.True(ys[i] > ys[i - 1], $"{order[i]} is not below {order[i - 1]}");
        }
        // The canvas itself is clear, so the riding course shows around the card.
        Assert.Equal(0, game.Scene.Find("menu_canvas")!.GetComponent<Panel>()!.Color.A);
    }

    [Fact]
    public void RunnerTrack_IsOneClosedStripWithKerbsAlongBothEdges()
    {
        var game = new GameFixture(startScene: Names.RunnerScene);
        game.Frames(1);
        var parts = game.Scene.Find("track")!.GetComponent<MeshRenderer>()!.Parts;

        Assert.All(parts, p => Assert.NotNull(p.Custom));
        var strip = parts[0].Custom!;
        // The strip has two vertices to a pair and six indices to a segment. An open strip would
        // have one segment fewer than pairs.
        int pairs = strip.Vertices.Count / 2;
        // Closed: as many segments as vertex pairs, the last joining the first.
        Assert.Equal(pairs * 6, strip.Indices.Count);
        // Vertex 0 begins the first pair and (pairs - 1) * 2 the last: with 4 pairs, some segment
        // must use both 0 and 6.
        Assert.Contains(strip.Indices.Chunk(6), seg => seg.Contains((ushort)0) && seg.Contains((ushort)((pairs - 1) * 2)));
        Assert.Equal(5, parts.Count);
    }
}
