namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// How much the renderer spends on shadows and particles, and whether it may change that itself: a
/// fixed level ("high", "low", from <c>--quality</c> or a settings screen), or automatic. Automatic
/// starts high and judges the game's own work in each frame (simulation and drawing, not the wait for
/// the next frame): a level is stepped down only after whole seconds of slow frames, never below low
/// unless low itself stays slow for longer, and stepped back up after frames stay fast; a step up that
/// soon proves too slow doubles the wait before the next try, so the level does not flicker.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>Frames a second judges at once; the mean work over them is what counts.</summary>
    public const int Window = 60;

    /// <summary>Mean work per frame above which a second counts as slow: a little over a 60 Hz frame, so that frames miss their time.</summary>
    public const float SlowFrame = 1f / 55f;

    /// <summary>Mean work per frame below which a second counts as fast: room enough for the level above.</summary>
    public const float FastFrame = 1f / 60f * 0.55f;

    /// <summary>Slow seconds in a row before stepping from high to low.</summary>
    public const int SlowSeconds = 3;

    /// <summary>Slow seconds in a row at low before giving up shadows altogether.</summary>
    public const int SlowSecondsAtLow = 6;

    /// <summary>Fast seconds in a row before stepping back up; doubled after a step up that did not hold.</summary>
    public const int FastSeconds = 8;

    /// <summary>A step up that turns slow again within this many seconds did not hold.</summary>
    private const int HeldSeconds = 20;

    /// <summary>Frames after start-up or a change that are not judged: they carry the change's own cost.</summary>
    private const int SettleFrames = 30;

    /// <summary>One frame counts at most this long, so a scene's loading frame cannot make a second slow by itself.</summary>
    private const float LongestCounted = 2f * SlowFrame;

    private float sum;
    private int counted;
    private int settle = SettleFrames;
    private int slowRun;
    private int fastRun;
    private int fastNeeded = FastSeconds;
    private int secondsSinceUp = int.MaxValue;

    private RenderQuality(int level, bool automatic)
    {
        Level = level;
        Automatic = automatic;
    }

    /// <summary>2: a fine, soft shadow map and every particle; 1: a coarser map with narrow edges and half the particles; 0: no shadow map, a quarter of the particles.</summary>
    public int Level { get; private set; }

    public bool Automatic { get; private set; }

    /// <summary>The setting as the command line and a settings screen name it: "auto", "high" or "low".</summary>
    public string Option => Automatic ? "auto" : Level >= 2 ? "high" : "low";

    /// <summary>Texels along a side of the shadow map, 0 for none.</summary>
    public int ShadowMapSize => Level switch { 2 => 2048, 1 => 1024, _ => 0 };

    /// <summary>1 for soft shadow edges (nine samples a pixel), 0 for narrow smooth ones (four).</summary>
    public int ShadowKernel => Level >= 2 ? 1 : 0;

    /// <summary>Every how many particles one is drawn.</summary>
    public int ParticleStride => Level switch { 2 => 1, 1 => 2, _ => 4 };

    public static RenderQuality High() => new(2, false);

    public static RenderQuality Low() => new(1, false);

    public static RenderQuality Auto() => new(2, true);

    /// <summary>"low", "high", or null (or "auto") for automatic.</summary>
    public static RenderQuality FromOption(string? option)
    {
        var q = Auto();
        q.Set(option);
        return q;
    }

    /// <summary>
    /// Changes the setting while the game runs (a settings screen): "high" or "low" fix the level,
    /// "auto" or null start automatic from high. Takes effect from the next drawn frame.
    /// </summary>
    public void Set(string? option)
    {
        (Level, Automatic) = option switch
        {
            "high" => (2, false),
            "low" => (1, false),
            null or "auto" => (2, true),
            _ => throw new ArgumentException($"quality {option}: use auto, high or low", nameof(option)),
        };
        Restart();
        fastNeeded = FastSeconds;
        secondsSinceUp = int.MaxValue;
    }

    /// <summary>Records the game's own work in one frame, in seconds; true when the level just changed.</summary>
    public bool Observe(float workSeconds)
    {
        if (!Automatic)
        {
            return false;
        }
        if (settle > 0)
        {
            settle--;
            return false;
        }
        sum += float.IsFinite(workSeconds) ? Math.Clamp(workSeconds, 0f, LongestCounted) : LongestCounted;
        if (++counted < Window)
        {
            return false;
        }
        float mean = sum / counted;
        sum = 0;
        counted = 0;
        if (secondsSinceUp < int.MaxValue)
        {
            secondsSinceUp++;
        }
        slowRun = mean > SlowFrame ? slowRun + 1 : 0;
        fastRun = mean < FastFrame ? fastRun + 1 : 0;
        if (Level > 0 && slowRun >= (Level == 1 ? SlowSecondsAtLow : SlowSeconds))
        {
            // A step up that could not hold: wait twice as long before trying it again.
            if (secondsSinceUp <= HeldSeconds)
            {
                fastNeeded = Math.Min(fastNeeded * 2, 10 * 60);
            }
            secondsSinceUp = int.MaxValue;
            Level--;
            Restart();
            return true;
        }
        if (Level < 2 && fastRun >= fastNeeded)
        {
            Level++;
            secondsSinceUp = 0;
            Restart();
            return true;
        }
        return false;
    }

    private void Restart()
    {
        sum = 0;
        counted = 0;
        slowRun = 0;
        fastRun = 0;
        settle = SettleFrames;
    }
}
