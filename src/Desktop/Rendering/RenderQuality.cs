namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// How much the renderer spends on shadows and particles, and whether it may step itself down: a
/// fixed level from <c>--quality</c>, or automatic, starting high and dropping a level whenever frames
/// keep taking longer than a 50 Hz frame. Fed one frame time per drawn frame.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>Frames averaged before deciding; the first ones after start-up are not counted.</summary>
    public const int Window = 90;

    /// <summary>Mean frame time above which an automatic setting steps down: 50 frames a second.</summary>
    public const float SlowFrame = 1f / 50f;

    private const int SettleFrames = 30;

    private float sum;
    private int counted;
    private int seen;

    private RenderQuality(int level, bool automatic)
    {
        Level = level;
        Automatic = automatic;
    }

    /// <summary>2: a fine, soft shadow map and every particle; 1: a coarser map with narrow edges and half the particles; 0: no shadow map, a quarter of the particles.</summary>
    public int Level { get; private set; }

    public bool Automatic { get; }

    /// <summary>Texels along a side of the shadow map, 0 for none.</summary>
    public int ShadowMapSize => Level switch { 2 => 2048, 1 => 1024, _ => 0 };

    /// <summary>1 for soft shadow edges (nine samples a pixel), 0 for narrow smooth ones (four).</summary>
    public int ShadowKernel => Level >= 2 ? 1 : 0;

    /// <summary>Every how many particles one is drawn.</summary>
    public int ParticleStride => Level switch { 2 => 1, 1 => 2, _ => 4 };

    public static RenderQuality High() => new(2, false);

    public static RenderQuality Low() => new(1, false);

    public static RenderQuality Auto() => new(2, true);

    /// <summary>"low", "high", or null for automatic.</summary>
    public static RenderQuality FromOption(string? option) => option switch
    {
        "low" => Low(),
        "high" => High(),
        _ => Auto(),
    };

    /// <summary>Records one frame's real length in seconds; true when the level just stepped down.</summary>
    public bool Observe(float frameSeconds)
    {
        if (!Automatic || Level == 0 || ++seen <= SettleFrames)
        {
            return false;
        }
        sum += frameSeconds;
        if (++counted < Window)
        {
            return false;
        }
        float mean = sum / counted;
        sum = 0;
        counted = 0;
        if (mean <= SlowFrame)
        {
            return false;
        }
        Level--;
        // A new level needs its own frames to judge: the ones just after the switch carry its start-up.
        seen = 0;
        return true;
    }
}
