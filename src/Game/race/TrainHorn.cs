using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.race;

/// <summary>
/// A train sounds its horn each time it runs up to the crossing, a little before it reaches the road,
/// while the player has not yet passed the crossing.
/// </summary>
public sealed class TrainHorn : Component
{
    public AudioSource ads = null!;

    /// <summary>The crossing's point on the road; the train runs along z towards it.</summary>
    public float roadZ;

    /// <summary>Seconds before the train reaches the road that the horn starts.</summary>
    public float lead = 1.3f;

    public float speed = 40f;

    /// <summary>Farther from the crossing along the course than this, the player would not hear it.</summary>
    public float hearing = 90f;

    private Transform? player;
    private bool armed = true;
    private float lastZ = float.NaN;

    protected override void Start() => player = Scene.FindWithTag(Tags.Player)?.Transform;

    protected override void LateUpdate()
    {
        float z = Transform.Position.Z;
        bool approaching = z > lastZ;
        if (z < lastZ - 1f)
        {
            // Jumped back to its start: the next run gets its own horn.
            armed = true;
        }
        lastZ = z;
        float ahead = roadZ - z;
        if (player is null || !armed || !approaching || ahead < 0 || ahead > lead * speed)
        {
            return;
        }
        float behind = Transform.Position.X - player.Position.X;
        if (behind > -10f && behind < hearing)
        {
            armed = false;
            ads.Play();
        }
    }
}
