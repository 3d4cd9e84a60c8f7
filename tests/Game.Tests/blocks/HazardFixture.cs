using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.blocks;

/// <summary>A bare scene with a player object (tagged "Player") at <see cref="PlayerStart"/>; objects are added with <see cref="Add"/> and wake together.</summary>
public sealed class HazardFixture
{
    public static readonly Vector3 PlayerStart = new(-1000, 0, 0);

    public HazardFixture(int seed = 1, Action<Scene>? build = null)
    {
        RaceState.Reset();
        World = new GameWorld(seed: seed);
        Scene = World.Scenes.OpenNew("hazards", s =>
        {
            Player = s.CreateObject("player", PlayerStart);
            Player.Tag = Tags.Player;
            build?.Invoke(s);
        });
    }

    public GameWorld World { get; }

    public Scene Scene { get; }

    public GameObject Player { get; private set; } = null!;

    /// <summary>Creates an object at <paramref name="position"/>, lets <paramref name="setup"/> add its components, and returns it.</summary>
    public GameObject Add(string name, Vector3 position, Action<GameObject> setup)
    {
        var go = Scene.CreateObject(name, position);
        setup(go);
        return go;
    }

    public void Frames(int n) => World.Frames(n, 1f / 60f);

    /// <summary>Runs whole 1/60 s frames for <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60));

    public void Pause() => World.Clock.TimeScale = 0;

    public void Resume() => World.Clock.TimeScale = 1;

    /// <summary>Objects of that name standing in the scene: neither destroyed nor switched off (an ended sound waits switched off for reuse).</summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (var go in Scene.Objects)
        {
            if (go.Name == name && go.ActiveInHierarchy)
            {
                n++;
            }
        }
        return n;
    }
}
