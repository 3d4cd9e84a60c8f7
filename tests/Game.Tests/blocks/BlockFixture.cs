using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.blocks;

/// <summary>A bare scene: a player object with the pile, the pickup sound and the bridge layer, facing +x at the origin.</summary>
public sealed class BlockFixture
{
    public const float LengthLevel = 0.25f;
    public const float HightLevel = 0.091f;
    public const float XStartPos = 2f;

    public BlockFixture()
    {
        RaceState.Reset();
        World = new GameWorld { InputSource = Input };
        Scene = World.Scenes.OpenNew("blocks", s =>
        {
            Player = s.CreateObject("player");
            Player.Tag = Tags.Player;
            Player.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
            Player.AddComponent(new soundManager { clip = SoundBank.Pickup });
            var point = s.CreateObject("generation_point", Player);
            point.Transform.LocalPosition = new Vector3(0, -1, 3);
            Building = Player.AddComponent(new AudioSource { Clip = SoundBank.Building });
            Layer = Player.AddComponent(new generateTiles
            {
                lengthLevel = LengthLevel,
                hightLevel = HightLevel,
                xStartPos = XStartPos,
                generationPoint = point.Transform,
                buildingSource = Building,
            });
        });
        World.Frame(1f / 60f);
    }

    public GameWorld World { get; }

    public Scene Scene { get; }

    public GameObject Player { get; private set; } = null!;

    public generateTiles Layer { get; private set; } = null!;

    /// <summary>The bridge layer's building sound.</summary>
    public AudioSource Building { get; private set; } = null!;

    public ScriptedInput Input { get; } = new();

    /// <summary>A lying block at <paramref name="position"/>, woken like a level's.</summary>
    public CubeManager Block(Vector3 position) =>
        Scene.Instantiate(BlockBuilder.Template, position, Quaternion.Identity).GetComponent<CubeManager>()!;

    /// <summary>Stacks <paramref name="count"/> blocks straight onto the pile.</summary>
    public List<CubeManager> Stack(int count)
    {
        var blocks = new List<CubeManager>();
        for (int i = 0; i < count; i++)
        {
            var b = Block(new Vector3(500, 0, 0));
            b.pickUp();
            blocks.Add(b);
        }
        return blocks;
    }

    /// <summary>Runs exactly <paramref name="steps"/> physics steps, one per 0.02 s frame.</summary>
    public void Steps(int steps) => World.Frames(steps, 0.02f);

    /// <summary>Sets the pointer and runs a frame of no time, so hold detection sees it before the next step.</summary>
    public void Hold(bool held)
    {
        Input.Held.PointerHeld = held;
        World.Frame(0);
    }
}
