using System.Numerics;
using PedalBridge.Engine.Audio;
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
        scene.CreateObject("pickup_radar").AddComponent(new PickupRadar());
        int n = 0;
        foreach (var row in level.Blocks)
        {
            float across = Blocks.Size.X + 0.2f;
            for (int r = 0; r < row.Rows; r++)
            {
                float z = row.Z + (r - (row.Rows - 1) / 2f) * across;
                for (int i = 0; i < row.Count; i++)
                {
                    var block = scene.Instantiate(BlockBuilder.Template, new Vector3(row.X + i * row.Spacing, BlockLyingHeight, z), Rotations.FromEuler(0, 90, 0));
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
            SafeSigns(gate, multiply, color);
            if (multiply)
            {
                var at = scene.CreateObject("instantiate_pos", gate);
                at.Transform.LocalPosition = new Vector3(0, 1, 0);
                gate.AddComponent(new multiplier { block = BlockBuilder.Template, instantiatePos = at.Transform, MultiplierCount = spot.Value, multiplierText = label, pileCap = level.PileCap });
            }
            else
            {
                gate.AddComponent(new minimizer { MinusCount = spot.Value, MinimiserText = label });
            }
        }
    }

    /// <summary>
    /// Colour-safe gates: a sign on each post, facing the rider, that tells the two kinds apart without
    /// colour: a round sign with a cross (×) on a multiplier, a square sign with a bar (−) on a minus gate.
    /// Shown while the setting is on.
    /// </summary>
    private static void SafeSigns(GameObject gate, bool multiply, Color color)
    {
        var signs = gate.Scene.CreateObject("safe_signs", gate).AddComponent(new MeshRenderer());
        gate.AddComponent(new look.ColourSafeSigns { signs = signs.GameObject });
        var disc = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (float z in (ReadOnlySpan<float>)[CourseWidth / 2 - 0.3f, -CourseWidth / 2 + 0.3f])
        {
            var at = new Vector3(-0.3f, 2.6f, z);
            if (multiply)
            {
                signs.Add(new MeshPart(MeshKind.Cylinder, color, at, new Vector3(1.5f, 0.12f, 1.5f), disc));
                for (int k = -1; k <= 1; k += 2)
                {
                    var slant = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI / 4);
                    signs.Add(new MeshPart(MeshKind.Box, Color.White, at + new Vector3(-0.08f, 0, 0), new Vector3(0.06f, 1.0f, 0.2f), slant));
                }
            }
            else
            {
                signs.Add(MeshKind.Box, color, at, new Vector3(0.12f, 1.3f, 1.3f));
                signs.Add(MeshKind.Box, Color.White, at + new Vector3(-0.08f, 0, 0), new Vector3(0.06f, 0.22f, 0.95f));
            }
        }
    }

    /// <summary>
    /// Pickup and coin sounds live 2 s: at full speed along two rows of blocks and a row of coins
    /// about 75 play at once. Made ahead so the first stretch of a race builds none.
    /// </summary>
    private const int SoundsAhead = 96;

    /// <summary>
    /// Builds ahead, asleep, every block the level's multiplier gates can make and a sound for each
    /// one's pickup, so a gate's burst in the middle of a race builds nothing. A gate makes more only
    /// past this count (then a copy is built at once, as always).
    /// </summary>
    private static void PrepareBursts(Scene scene, LevelFile level, GameObject[] bikes)
    {
        int blocks = GateBlocksAtMost(level);
        scene.Prebuild(BlockBuilder.Template, blocks);
        OneShotSound.Prewarm(scene, blocks + SoundsAhead);
        // Every block may end up on the pile, or laid, at once.
        int all = blocks + level.Blocks.Sum(row => row.Count * row.Rows);
        scene.Physics.Reserve(all + level.Coins.Sum(row => row.Count) + level.Nitro.Count + level.Explosives.Count);
        scene.Reserve<Rigidbody>(all);
        // Every laid block waits in a routine, and every coin, crate and roadside object flies in by
        // one or two, many of them at once at the start.
        int flights = level.Coins.Sum(row => row.Count) + level.Explosives.Count + 2 * level.Roadside.Count;
        scene.World.Scheduler.Reserve(all + flights + level.Crossings.Count);
        CubeManager.CubeList.EnsureCapacity(all);
        generateTiles.pathList.EnsureCapacity(all);
        // Whichever bike the player rides carries the pile.
        foreach (var bike in bikes)
        {
            bike.Transform.ReserveChildren(bike.Transform.ChildCount + all);
        }
    }

    /// <summary>
    /// The most blocks the multiplier gates can make in one race, in course order: a gate meets at
    /// most every block lying before it and every block the gates before it made, and makes
    /// min(value × pile, cap − pile) for the pile it meets.
    /// </summary>
    public static int GateBlocksAtMost(LevelFile level)
    {
        long made = 0;
        foreach (var gate in level.Gates.Where(g => g.Kind == "multiply").OrderBy(g => g.X))
        {
            long lying = level.Blocks.Sum(row => (long)row.Rows * Enumerable.Range(0, row.Count).Count(i => row.X + i * row.Spacing < gate.X));
            long pile = lying + made;
            long most = 0;
            for (long p = 0; p <= Math.Min(pile, level.PileCap); p++)
            {
                most = Math.Max(most, Math.Min((long)gate.Value * p, level.PileCap - p));
            }
            made += most;
        }
        return (int)Math.Min(made, int.MaxValue);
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
