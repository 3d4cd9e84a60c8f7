using System.Collections;
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.state;

namespace PedalBridge.Game.race;

/// <summary>
/// The alarm beside a crossing: its bell rings from the moment it is enabled, and once the player
/// first comes within <see cref="activationDistance"/> its two lights take turns, 1 s of real time each.
/// </summary>
public sealed class train_alarm : Component
{
    private static readonly WaitForSecondsRealtime second = new(1);

    public Light light1 = null!;
    public Light light2 = null!;

    /// <summary>Distance in units at which the lights start flashing.</summary>
    public int activationDistance = 30;

    private AudioSource? ad;
    private Transform? player;
    private bool thePlayerIsHere;
    private float dist;

    /// <summary>Whether the player has come near and the lights are flashing.</summary>
    public bool Flashing => thePlayerIsHere;

    protected override void OnEnable()
    {
        ad = GetComponent<AudioSource>();
        ad?.Play();
        player = Scene.FindWithTag(Tags.Player)?.Transform;
        thePlayerIsHere = false;
    }

    /// <summary>Each frame after all updates: the player test, until the lights have started.</summary>
    protected override void LateUpdate()
    {
        if (thePlayerIsHere)
        {
            return;
        }
        // The bike may not be active yet when the alarm is first enabled during the level's build.
        player ??= Scene.FindWithTag(Tags.Player)?.Transform;
        if (player is null)
        {
            return;
        }
        dist = Vector3.Distance(Transform.Position, player.Position);
        if (dist < activationDistance)
        {
            thePlayerIsHere = true;
            StartCoroutine(upd());
        }
    }

    private IEnumerator upd()
    {
        while (IsActiveAndEnabled)
        {
            light2.Enabled = true;
            light1.Enabled = false;
            yield return second;
            light2.Enabled = false;
            light1.Enabled = true;
            yield return second;
        }
    }
}
