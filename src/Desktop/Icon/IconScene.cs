using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;

namespace PedalBridge.Desktop.Icon;

/// <summary>
/// The game's icon as a scene: the first bike leaving the top of a ramp of laid blocks, with blocks on
/// its pile, over the road. Built from the same meshes and colours as a race, so the icon is the game's
/// own picture, drawn by its renderer.
/// </summary>
public static class IconScene
{
    public const string Name = "icon";

    /// <summary>
    /// Laid blocks, end to end up a 20-degree slope: a race lays them overlapping, but at the size of a
    /// title bar's icon the ramp must still read as blocks.
    /// </summary>
    private const int RampBlocks = 5;
    private const float Slope = 20f * Rotations.Deg2Rad;
    private static readonly Vector3 Along = new(MathF.Cos(Slope), MathF.Sin(Slope), 0);
    private static readonly Vector3 LaidSize = Blocks.Size * new Vector3(2, 1, 2);

    public static void Build(Scene scene)
    {
        var pitch = LaidSize.Z + 0.05f;
        var rampTop = new Vector3(0, 0.15f, 0) + Along * (pitch * (RampBlocks - 1) + LaidSize.Z / 2);
        var bikeAt = rampTop + new Vector3(1.0f, 1.3f, 0);

        var go = scene.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        var look = bikeAt + new Vector3(-1.1f, -0.7f, 0);
        go.Transform.Position = look + new Vector3(1.8f, 0.9f, 7.6f);
        go.Transform.Rotation = CameraController.LookRotation(look - go.Transform.Position, Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Background = Palette.Sky;
        camera.FogColor = Palette.Sky;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = CameraController.LookRotation(new Vector3(-0.3f, -1f, -0.55f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(214, 208, 192) });

        scene.CreateObject("Grass").AddComponent<MeshRenderer>()
            .Add(MeshKind.Plane, Palette.Grass, new Vector3(0, -0.01f, 0), new Vector3(200, 1, 200));
        scene.CreateObject("Road").AddComponent<MeshRenderer>()
            .Add(MeshKind.Box, Palette.Road, new Vector3(0, 0.04f, 0), new Vector3(200, 0.08f, 3.2f))
            .Add(MeshKind.Box, Palette.RoadEdge, new Vector3(0, 0.09f, 1.5f), new Vector3(200, 0.02f, 0.15f))
            .Add(MeshKind.Box, Palette.RoadEdge, new Vector3(0, 0.09f, -1.5f), new Vector3(200, 0.02f, 0.15f));

        // Each block as the ramp lays it: turned (20, -90, 0), so it rises towards +x.
        var laid = Rotations.FromEuler(20, -90, 0);
        var ramp = scene.CreateObject("Ramp").AddComponent<MeshRenderer>();
        for (int i = 0; i < RampBlocks; i++)
        {
            var at = new Vector3(0, 0.15f, 0) + Along * (pitch * i);
            ramp.Add(new MeshPart(MeshKind.Box, i % 2 == 0 ? Palette.Block : Palette.BlockLaid, at, LaidSize, laid));
        }

        // The bike as a race turns it, facing +x, nose up as it flies off the ramp.
        var bike = scene.CreateObject("Bike", bikeAt);
        bike.Transform.Rotation = Rotations.FromEuler(-16, 90, 0);
        BikeFactory.AddModel(bike, Bikes.All[0]);
        var pile = bike.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < 3; i++)
        {
            pile.Add(MeshKind.Box, Palette.Block, new Vector3(0, 0.02f + i * Blocks.Size.Y, -0.78f), Blocks.Size * new Vector3(1, 0.96f, 1));
        }
    }
}
