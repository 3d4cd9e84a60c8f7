using PedalBridge.Engine.Core;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.level;

/// <summary>
/// The ride display's word on a death, shown in the frame the rider dies: "CRASHED" and the way back
/// (the restart key, the pad's Back, or a tap on the banner itself). The retry screen still comes in
/// its own time; until it does, the banner tells the player at once that the ride is over and how to
/// ride again without waiting for it. A death after the finish shows none: the race is decided and
/// a restart is not offered then.
/// </summary>
public sealed class CrashBanner : Component
{
    public GameObject banner = null!;
    public GameObject retry_canvas = null!;

    /// <summary>The banner's line for the device used last, put in place as the banner shows.</summary>
    public DevicePrompt? prompt;

    protected override void Update()
    {
        bool show = PlayerMovement.playerDied && !GameLogic.level_succeded && !retry_canvas.ActiveSelf;
        if (banner.ActiveSelf == show)
        {
            return;
        }
        banner.SetActive(show);
        if (show)
        {
            prompt?.Show();
        }
    }
}
