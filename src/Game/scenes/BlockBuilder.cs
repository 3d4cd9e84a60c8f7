using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.look;

namespace PedalBridge.Game.scenes;

/// <summary>Builds a block (<see cref="Blocks"/>): its trigger, its pile and laying components, its landing pop and its meshes.</summary>
public static class BlockBuilder
{
    public static readonly Prefab Template = new("block", Build);

    public static GameObject Build(Scene scene)
    {
        var block = scene.CreateObject("block");
        block.AddComponent(new BoxCollider { IsTrigger = true, Size = Blocks.Size });
        block.AddComponent(new CubeManager());
        block.AddComponent(new rigidEnabler());
        // The landing pop on the pile, made with the block and switched on at its first landing, so
        // stacking makes nothing mid-race.
        block.AddComponent(new Animation { Enabled = false }).AddClip(PilePop.Clip);
        var r = block.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Box, Palette.Block, Vector3.Zero, Blocks.Size);
        r.Add(MeshKind.Box, Palette.BlockLaid, new Vector3(0, Blocks.Size.Y / 2 + 0.004f, 0), new Vector3(Blocks.Size.X * 0.8f, 0.008f, Blocks.Size.Z * 0.6f));
        return block;
    }
}
