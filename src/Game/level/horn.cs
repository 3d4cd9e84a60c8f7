using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>A horn on a roadside object: sounds 2 s into the ride and every 3 s after, until the player is more than 10 units past it.</summary>
public sealed class horn : Component
{
    /// <summary>How far past the horn along x the player must be before it falls silent.</summary>
    public const float PassedBy = 10f;

    public AudioSource ads = null!;
    public AudioClip[] horns = [];
    public GameObject player = null!;
    public bool stopAudio;

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player)!;
        stopAudio = false;
        InvokeRepeating(nameof(hornMethod), 2, 3);
    }

    protected override void LateUpdate()
    {
        if (player.Transform.Position.X > Transform.Position.X + PassedBy)
        {
            ads.Pause();
            stopAudio = true;
        }
        else
        {
            stopAudio = false;
        }
    }

    /// <summary>One blast of a clip picked at random, from its start.</summary>
    public void hornMethod()
    {
        if (stopAudio || horns.Length == 0)
        {
            return;
        }
        ads.Clip = horns[Random.Range(0, horns.Length)];
        ads.Play();
    }
}
