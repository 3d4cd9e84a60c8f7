using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.state;

namespace PedalBridge.Game.look;

/// <summary>
/// On the finish: the first time the player's bike passes the line, a burst of sparks and showers of
/// confetti over the banner. Looks only; the race's end is the ranking's.
/// </summary>
public sealed class FinishCelebration : Component
{
    public List<ParticleEffect> Effects = [];

    private Transform? player;

    public bool Celebrated { get; private set; }

    protected override void Start() => player = Scene.FindWithTag(Tags.Player)?.Transform;

    protected override void LateUpdate()
    {
        if (Celebrated)
        {
            return;
        }
        // The holder may switch bikes after start; follow whichever one is the player now.
        if (player is null || !player.GameObject.ActiveInHierarchy)
        {
            player = Scene.FindWithTag(Tags.Player)?.Transform;
        }
        if (player is null || player.Position.X < Transform.Position.X)
        {
            return;
        }
        Celebrated = true;
        foreach (var e in Effects)
        {
            e.Play();
        }
    }
}
