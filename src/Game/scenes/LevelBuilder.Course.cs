using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.race;

namespace PedalBridge.Game.scenes;

public static partial class LevelBuilder
{
    /// <summary>Height of a lying block's centre above the ground.</summary>
    public const float BlockLyingHeight = 0.35f;

    private static void BuildBlocks(Scene scene, LevelFile level)
    {
        int n = 0;
        foreach (var row in level.Blocks)
        {
            float across = Blocks.Size.X + 0.2f;
            for (int r = 0; r < row.Rows; r++)
            {
                float z = row.Z + (r - (row.Rows - 1) / 2f) * across;
                for (int i = 0; i < row.Count; i++)
                {
                    var block = scene.Instantiate(Blocks.Template, new Vector3(row.X + i * row.Spacing, BlockLyingHeight, z), Rotations.FromEuler(0, 90, 0));
                    block.Name = $"block_{++n}";
                }
            }
        }
    }

    private static void BuildGates(Scene scene, LevelFile level)
    {
        for (int i = 0; i < level.Gates.Count; i++)
        {
            var spot = level.Gates[i];
            bool multiply = spot.Kind == "multiply";
            var gate = scene.CreateObject($"gate_{i + 1}", new Vector3(spot.X, 0, 0));
            gate.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 2, 0), Size = new Vector3(0.6f, 4, CourseWidth) });
            var labelObject = scene.CreateObject("label", gate);
            labelObject.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
            var label = labelObject.AddComponent(new WorldText { Color = Color.White, FontSize = 110 });
            var color = multiply ? Palette.GatePlus : Palette.GateMinus;
            var r = gate.AddComponent(new MeshRenderer());
            r.Add(MeshKind.Box, color, new Vector3(0, 2, CourseWidth / 2 - 0.3f), new Vector3(0.3f, 4, 0.3f));
            r.Add(MeshKind.Box, color, new Vector3(0, 2, -CourseWidth / 2 + 0.3f), new Vector3(0.3f, 4, 0.3f));
            r.Add(MeshKind.Box, color, new Vector3(0, 4, 0), new Vector3(0.3f, 0.3f, CourseWidth - 0.3f));
            r.Add(MeshKind.Box, color.WithAlpha(90), new Vector3(0, 2, 0), new Vector3(0.05f, 3.7f, CourseWidth - 0.6f));
            if (multiply)
            {
                var at = scene.CreateObject("instantiate_pos", gate);
                at.Transform.LocalPosition = new Vector3(0, 1, 0);
                gate.AddComponent(new multiplier { block = Blocks.Template, instantiatePos = at.Transform, MultiplierCount = spot.Value, multiplierText = label, pileCap = level.PileCap });
            }
            else
            {
                gate.AddComponent(new minimizer { MinusCount = spot.Value, MinimiserText = label });
            }
        }
    }

    private static void BuildNitro(Scene scene, LevelFile level, FillImage gauge)
    {
        for (int i = 0; i < level.Nitro.Count; i++)
        {
            var spot = level.Nitro[i];
            var pickup = scene.CreateObject($"nitro_{i + 1}", new Vector3(spot.X, spot.Y, spot.Z));
            pickup.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f, 1.2f, 0.9f) });
            pickup.AddComponent(new nitro_boost { audio_clip = SoundBank.NitroPickup, volume = 0.5f, nitro_fill = gauge });
            var r = pickup.AddComponent(new MeshRenderer());
            r.Add(MeshKind.Cylinder, Palette.Nitro, Vector3.Zero, new Vector3(0.55f, 0.9f, 0.55f));
            r.Add(MeshKind.Cylinder, Palette.NitroBand, new Vector3(0, 0.1f, 0), new Vector3(0.58f, 0.15f, 0.58f));
            r.Add(MeshKind.Cylinder, Palette.NitroBand, new Vector3(0, 0.52f, 0), new Vector3(0.2f, 0.15f, 0.2f));
        }
    }
}
