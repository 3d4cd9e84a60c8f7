using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.level;

/// <summary>Picks one of three idle animations at start through the animator's integer parameter "rnd" (0, 1 or 2).</summary>
public sealed class randomAnim : Component
{
    public const string Parameter = "rnd";

    public Animator anim = null!;

    protected override void Start()
    {
        anim = GetComponent<Animator>()!;
        anim.SetInteger(Parameter, Random.Range(0, 3));
    }
}
