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
            StartCoroutineWithoutHandle(upd());
        }
    }

    // Made with the alarm, so the lights starting mid-race build nothing; an iterator method would.
    private readonly Flash flash;

    public train_alarm()
    {
        flash = new Flash(this);
    }

    /// <summary>The flashing routine: light 2, then light 1, a second each, for as long as the alarm is active and enabled.</summary>
    private IEnumerator upd() => (flash.IsRunning ? new Flash(this) : flash).Begin();

    private sealed class Flash(train_alarm owner) : IEnumerator
    {
        private bool running;
        private bool secondLight;

        public bool IsRunning => running;

        public object? Current => second;

        public IEnumerator Begin()
        {
            running = true;
            secondLight = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!running)
            {
                return false;
            }
            if (!secondLight)
            {
                if (!owner.IsActiveAndEnabled)
                {
                    running = false;
                    return false;
                }
                owner.light2.Enabled = true;
                // Reduced motion: both lights burn steadily instead of flashing.
                owner.light1.Enabled = DisplaySettings.ReducedMotion(owner.Store);
            }
            else
            {
                owner.light2.Enabled = DisplaySettings.ReducedMotion(owner.Store);
                owner.light1.Enabled = true;
            }
            secondLight = !secondLight;
            return true;
        }

        public void Reset() => secondLight = false;
    }
}
