using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.level;
using PedalBridge.Game.state;

namespace PedalBridge.Game.look;

/// <summary>
/// On the finish: the moment the player's race ends at the line (or its bike passes it), a burst of
/// sparks and showers of confetti over the banner. Looks only; the race's end is the rider's.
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
        // The rider stops as it meets the line's trigger, a little short of the line itself.
        bool arrived = GameLogic.level_succeded || (player is not null && player.Position.X >= Transform.Position.X);
        if (!arrived)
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
