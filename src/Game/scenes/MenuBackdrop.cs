/*
 * Builds the menu scene in one call: Build creates the camera, the two banks, the water, the
 * planked bridge, the scenery and both bikes, and keeps no state of its own. The bridge and the
 * bikes share one height curve, Arch: the planks are laid along it and each rider receives it as a
 * function of x. No colliders or bodies are added, so that shared curve is what keeps wheels and
 * planks together. GapHalf ties the banks, the water and the arch to the same gap.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.look;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The main menu's backdrop: a stretch of course with a laid bridge over water, trees and a house
/// beside it, two bikes riding across, and a camera slowly circling it all. Drawing only; no physics.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Half the width of the water gap the bridge spans.</summary>
    public const float GapHalf = 9f;

    /// <summary>
    /// Distance from the middle of the gap to the outer end of each bank; the riders' run ends 10
    /// units short of it.
    /// </summary>
    private const float Reach = 80f;

    public static void Build(Scene scene, BikeModel rider)
    {
        var cam = scene.CreateObject("camera", new Vector3(0, 10, 30));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { FieldOfView = 50, FarPlane = 600, Background = Palette.Sky, FogDensity = 0.006f, FogColor = Palette.Fog });
        cam.AddComponent(new OrbitView { Center = new Vector3(0, 1.5f, 0), Radius = 27f, Height = 8.5f, Rate = 5f, Angle = 25f });

        // With GapHalf 9 and Reach 80, each bank is 71 long and centred at x = -44.5 or 44.5.
        // Lowering it by half of GroundDepth puts its road surface at y = 0, the height Arch
        // returns off the bridge.
        foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float near = sign * GapHalf, far = sign * Reach;
            var piece = scene.CreateObject(sign < 0 ? "menu_ground_west" : "menu_ground_east", new Vector3((near + far) / 2, -LevelBuilder.GroundDepth / 2, 0));
            Ground(piece.AddComponent(new MeshRenderer()), MathF.Abs(far - near));
        }
        // The sheet is 2 units wider than the gap, so it runs one unit under each bank and its
        // ends do not show.
        var water = scene.CreateObject("menu_water", new Vector3(0, -6.4f, 0)).AddComponent(new MeshRenderer { Water = true, CastsShadows = false });
        water.Add(MeshKind.Box, Palette.Water, Vector3.Zero, new Vector3(GapHalf * 2 + 2, 0.2f, LevelBuilder.CourseWidth + 2 * LevelBuilder.VergeWidth));

        var bridge = scene.CreateObject("menu_bridge").AddComponent(new MeshRenderer());
        // Planks run from -10.5 to 10.5 and so lie over the bank edges at 9. The step of 0.5 is
        // exact in floating point, so the last plank is not lost to rounding.
        for (float x = -GapHalf - 1.5f; x <= GapHalf + 1.5f; x += 0.5f)
        {
            // Each plank is tilted to the local slope and sunk 0.12, about half its thickness of
            // 0.25, which leaves its top on the curve the bikes follow. Doubling x gives
            // consecutive integers, so the lowest bit alternates the two colours, for negative x
            // as well.
            float slope = Slope(x);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan(slope));
            bridge.Add(new MeshPart(MeshKind.Box, ((int)(x * 2) & 1) == 0 ? Palette.BlockLaid : Palette.Block, new Vector3(x, Arch(x) - 0.12f, 0), new Vector3(0.52f, 0.25f, 2.2f), tilt));
        }

        int n = 0;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-20, -9), (-31, 8), (14, -10), (26, 9), (40, -8), (-44, -11), (6, 12)])
        {
            var tree = scene.CreateObject($"menu_tree_{++n}", new Vector3(x, 0, z));
            Props.Tree(tree);
        }
        var house = scene.CreateObject("menu_house", new Vector3(-14, 0, 13));
        house.Transform.Rotation = Rotations.FromEuler(0, 180, 0);
        Props.House(house, Palette.Wall);

        Bike(scene, "menu_rider", rider, 0, -60f);
        // The with expression copies the last bike in the list, so recolouring the copy leaves the
        // shared entry alone. The list must not be empty.
        Bike(scene, "menu_bot", Bikes.All[^1] with { Frame = Palette.BotFrames[0], Shirt = Palette.BotShirts[0] }, 1.4f, -72f);
    }

    /// <summary>Height of the road under x: flat, rising over the bridge's arch.</summary>
    public static float Arch(float x)
    {
        // The arch is 2 units longer than the gap at either end, so it starts rising on solid
        // ground.
        float span = GapHalf + 2f;
        if (MathF.Abs(x) >= span)
        {
            return 0f;
        }
        // A squared cosine is level at the crown and at both ends, so it meets the flat road
        // without a kink. At x = 0 the height is 2.2, at 5.5 the cosine squared is 0.5 and the
        // height 1.1, and at 11 it is 0.
        float c = MathF.Cos(MathF.PI * x / (2 * span));
        return 2.2f * c * c;
    }

    /// <summary>
    /// Central difference over 0.1 units; it also works across the ends of the arch, where Arch
    /// switches to its flat branch.
    /// </summary>
    private static float Slope(float x) => (Arch(x + 0.05f) - Arch(x - 0.05f)) / 0.1f;

    private static void Bike(Scene scene, string name, BikeModel model, float z, float from)
    {
        var bike = scene.CreateObject(name, new Vector3(from, BikeFactory.RideHeight, z));
        BikeFactory.AddModel(bike, model);
        // The second rider starts further back, so the two never ride side by side.
        bike.AddComponent(new MenuRider { From = from, To = Reach - 10, Speed = 10.5f, Height = x => Arch(x) + BikeFactory.RideHeight });
    }

    /// <summary>
    /// Adds one bank's boxes around the piece's own centre, so heights here are relative to half
    /// the ground depth below the road.
    /// </summary>
    private static void Ground(MeshRenderer r, float length)
    {
        float w = LevelBuilder.CourseWidth;
        float depth = LevelBuilder.GroundDepth;
        r.Add(MeshKind.Box, Palette.Road, Vector3.Zero, new Vector3(length, depth, w - 2));
        r.Add(MeshKind.Box, Palette.RoadEdge, new Vector3(0, depth / 2 + 0.005f, w / 2 - 1.1f), new Vector3(length, 0.01f, 0.12f));
        r.Add(MeshKind.Box, Palette.RoadEdge, new Vector3(0, depth / 2 + 0.005f, -w / 2 + 1.1f), new Vector3(length, 0.01f, 0.12f));
        // Half the road's width plus half the strip's width, so the grass starts exactly where the
        // road box ends, without overlap.
        float side = (w - 2) / 2 + (LevelBuilder.VergeWidth + 1) / 2;
        foreach (float z in (ReadOnlySpan<float>)[side, -side])
        {
            r.Add(MeshKind.Box, Palette.Grass, new Vector3(0, 0, z), new Vector3(length, depth, LevelBuilder.VergeWidth + 1));
        }
        // The rock's top lies half a unit below the piece's centre, under the road and grass
        // surfaces, and it stands out one unit beyond the grass on each side.
        r.Add(MeshKind.Box, Palette.Cliff, new Vector3(0, -10.5f, 0), new Vector3(length, 20, w + 2 * LevelBuilder.VergeWidth + 2));
    }
}
