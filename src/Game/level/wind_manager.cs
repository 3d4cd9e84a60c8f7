using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.level;

/// <summary>The wind sound: louder on a faster bike while the rider rides, silent once it stops.</summary>
public sealed class wind_manager : Component
{
    public AudioSource? ads;

    /// <summary>The rider, set by the rider when it starts.</summary>
    public PlayerMovement? pm;

    public static float ConvertRange(double originalStart, double originalEnd, double newStart, double newEnd, double value) =>
        GameLogic.ConvertRange(originalStart, originalEnd, newStart, newEnd, value);

    protected override void Start() => ads = GetComponent<AudioSource>();

    protected override void LateUpdate()
    {
        if (pm is null || ads is null)
        {
            return;
        }
        ads.Volume = pm.Enabled ? ConvertRange(0, 1000, 0.001, 0.097, pm.car_speed) : 0;
    }
}
