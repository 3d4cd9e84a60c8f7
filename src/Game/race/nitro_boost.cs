/*
 * The player's touch raises the gauge that nitro_manager drains and sets a flag, on which
 * LateUpdate lifts the pickup until its delayed destruction.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.race;

/// <summary>A nitro pickup: the player's bike passing through it adds a quarter of the gauge and sends it flying up.</summary>
public sealed class nitro_boost : Component
{
    /// <summary>Nitro pickups taken in this process.</summary>
    public static int coins_number;

    /// <summary>
    /// A static count outlives the scene's objects, so its reset is handed to RaceState.
    /// </summary>
    static nitro_boost() => RaceState.Owns(() => coins_number = 0);

    public AudioClip? audio_clip;
    public float volume = 0.5f;
    public FillImage nitro_fill = null!;

    private bool start_fly;
    private Vector3 target;

    public bool IsFlying => start_fly;

    protected override void Start()
    {
        start_fly = false;
        target = Transform.Position + new Vector3(0, 20, 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player))
        {
            return;
        }
        // nitro_manager burns 0.0045 a physics step, so 0.25 lasts about 56 steps.
        nitro_fill.Fill += 0.25f;
        start_fly = true;
        coins_number++;
        OneShotSound.Play(Scene, audio_clip, volume, 1f, new OneShotOptions { DopplerLevel = 0, Position = Transform.Position });
        Scene.Destroy(GameObject, 0.2f);
    }

    protected override void LateUpdate()
    {
        if (start_fly)
        {
            // Each frame closes a share of the remaining gap: at 0.02 s that is 4%, or 0.8 of the
            // first 20 units. The clamp keeps a long frame from overshooting.
            Transform.Position = Vector3.Lerp(Transform.Position, target, Math.Clamp(2 * Clock.DeltaTime, 0f, 1f));
        }
    }
}
