using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.platform;

namespace PedalBridge.Game.race;

/// <summary>
/// The nitro on the player's bike: once the race runs, every physics step with fuel in the gauge
/// thrusts the bike forward at half its mass and four times its pedal power, and uses 0.0045 of the
/// gauge; an empty gauge puts the bike back as it was.
/// </summary>
public sealed class nitro_manager : Component
{
    public FillImage nitro_fill = null!;
    public AudioSource? nitro_sound;
    public GameObject? effect_stuff;

    private Rigidbody rb = null!;
    private float origin_mass;
    private KitBike bc = null!;
    private float origin_bcforce;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        origin_mass = rb.Mass;
        bc = GetComponent<KitBike>()!;
        origin_bcforce = bc.PedalPower;
    }

    protected override void FixedUpdate()
    {
        if (!GameLogic.gameStarted)
        {
            return;
        }
        if (nitro_fill.Fill <= 0)
        {
            nitro_off();
        }
        else
        {
            nitro_on();
        }
    }

    private void nitro_on()
    {
        effect_stuff?.SetActive(true);
        if (nitro_sound is not null)
        {
            nitro_sound.Enabled = true;
            if (!nitro_sound.IsPlaying)
            {
                nitro_sound.Play();
            }
        }
        rb.AddForce(Transform.Forward * (500 * Clock.DeltaTime), ForceMode.Acceleration);
        rb.Mass = origin_mass * 0.5f;
        bc.PedalPower = origin_bcforce * 4;
        nitro_fill.Fill -= 0.0045f;
    }

    private void nitro_off()
    {
        effect_stuff?.SetActive(false);
        if (nitro_sound is not null)
        {
            nitro_sound.Enabled = false;
        }
        rb.Mass = origin_mass;
        bc.PedalPower = origin_bcforce;
    }
}
