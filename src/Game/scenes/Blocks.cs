using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.look;

namespace PedalBridge.Game.scenes;

/// <summary>The block: a flat slab that lies on the course as a trigger, rides on the pile and is laid as a ramp piece.</summary>
public static class Blocks
{
    /// <summary>Across the bike, thickness, along the bike; laying doubles the first and the last.</summary>
    public static readonly Vector3 Size = new(1f, 0.25f, 0.5f);

    public static readonly Prefab Template = new("block", Build);

    public static GameObject Build(Scene scene)
    {
        var block = scene.CreateObject("block");
        block.AddComponent(new BoxCollider { IsTrigger = true, Size = Size });
        block.AddComponent(new CubeManager());
        block.AddComponent(new rigidEnabler());
        // The landing pop on the pile, made with the block and switched on at its first landing, so
        // stacking makes nothing mid-race.
        block.AddComponent(new Animation { Enabled = false }).AddClip(PilePop.Clip);
        var r = block.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Box, Palette.Block, Vector3.Zero, Size);
        r.Add(MeshKind.Box, Palette.BlockLaid, new Vector3(0, Size.Y / 2 + 0.004f, 0), new Vector3(Size.X * 0.8f, 0.008f, Size.Z * 0.6f));
        return block;
    }
}
