using System.Numerics;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.scenes;

namespace PedalBridge.Game.Tests.blocks;

/// <summary>Loose blocks (laid ones that fell, a released pile) land on what is under them, however far they fall.</summary>
public class FallingBlockTests
{
    public enum Below
    {
        Ground,
        Ramp,
    }

    [Theory]
    [InlineData(Below.Ground, 3f)]
    [InlineData(Below.Ground, 40f)]
    [InlineData(Below.Ground, 120f)]
    [InlineData(Below.Ramp, 3f)]
    [InlineData(Below.Ramp, 40f)]
    [InlineData(Below.Ramp, 120f)]
    public void FallingBlock_NeverPassesThroughWhatIsUnderIt(Below below, float height)
    {
        var game = new GameFixture();
        game.PressStart();
        // Behind the start line, on the first piece of ground, clear of the riders.
        var spot = new Vector3(-12, 0, 0);
        float top = 0;
        if (below == Below.Ramp)
        {
            // A laid block in its fixed 0.7 s: solid, turned and widened, no body of its own.
            var ramp = game.Scene.Instantiate(BlockBuilder.Template, spot + new Vector3(0, 1, 0), generateTiles.LaidRotation);
            ramp.GetComponent<BoxCollider>()!.IsTrigger = false;
            ramp.Transform.LocalScale = new Vector3(2, 1, 2);
            top = 1 + Blocks.Size.Y / 2 / MathF.Cos(20 * MathF.PI / 180);
        }
        var block = game.Scene.Instantiate(BlockBuilder.Template, spot + new Vector3(0, top + height, 0), generateTiles.LaidRotation);
        block.GetComponent<BoxCollider>()!.IsTrigger = false;
        block.AddComponent(new Rigidbody());

        float fall = MathF.Sqrt(2 * height / 9.81f);
        for (int i = 0; i < (int)((fall + 0.5f) * 60); i++)
        {
            game.Frames(1);
            var p = block.Transform.Position;
            // It may bounce, or slide off the ramp's edge, but never show up below the surface while over it.
            bool over = MathF.Abs(p.X - spot.X) < 0.4f && MathF.Abs(p.Z - spot.Z) < 0.9f;
            Assert.False(over && p.Y < top - 0.3f, $"at {p}, under the surface at {top}");
        }
    }
}
