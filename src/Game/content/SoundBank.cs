using PedalBridge.Engine.Audio;

namespace PedalBridge.Game.content;

/// <summary>
/// Every sound of the game, synthesised once into PCM. Each clip is built on first use and shared,
/// so a scene costs no synthesis after the first. This file is the catalogue; the synthesiser that
/// makes the samples (tones, chords, noise, knocks, the crowd) is SoundBank.Synth.cs.
/// </summary>
public static partial class SoundBank
{
    public const int Rate = 22050;

    // Every clip, in the order made, for making them all ahead of need.
    private static readonly List<AudioClip> all = [];

    private static readonly AudioClip crashA = Clip("crash_a", () => Noise(0.6f, 0.9f, 1, 800));
    private static readonly AudioClip crashB = Clip("crash_b", () => Noise(0.5f, 0.9f, 2, 500));
    private static readonly AudioClip hornLow = Clip("horn_low", () => Horn(0.7f, 311f, 392f));
    private static readonly AudioClip hornHigh = Clip("horn_high", () => Horn(0.45f, 415.3f, 523.3f));
    private static readonly AudioClip tuneA = Clip("tune_a", () => Tune([0, 5, 3, 4], 126));
    private static readonly AudioClip tuneB = Clip("tune_b", () => Tune([0, 3, 5, 4], 112));

    /// <summary>A block dropping onto the pile: a short, dry wooden knock.</summary>
    public static AudioClip Pickup { get; } = Clip("pickup", () => Knock(0.12f, [(760f, 1f, 55f), (1710f, 0.45f, 80f), (2630f, 0.2f, 110f)], 0.6f, 0.35f));

    public static AudioClip Coin { get; } = Clip("coin", () => Chord(0.35f, [1318.5f, 1975.5f], 0.45f));

    public static AudioClip Celebration { get; } = Clip("celebration", () => Arpeggio([523.3f, 659.3f, 784f, 1046.5f, 1318.5f], 0.14f, 0.5f));

    public static AudioClip Wind { get; } = Clip("wind", () => Noise(2f, 0.5f, 3, 300, loopable: true));

    /// <summary>A block laid in the bridge: a hollow knock, low and ringing like a box struck on its side.</summary>
    public static AudioClip Building { get; } = Clip("building", () => Knock(0.16f, [(210f, 1f, 22f), (505f, 0.7f, 30f), (1180f, 0.25f, 60f)], 0.25f, 0.75f));

    /// <summary>A rider going into the water: a thump, a spray of noise and a few bubbles.</summary>
    public static AudioClip Splash { get; } = Clip("splash", MakeSplash);

    /// <summary>A small crowd by the road: voices rising and falling and a patter of claps.</summary>
    public static AudioClip Cheer { get; } = Clip("cheer", () => MakeCheer(2.4f, 11));

    /// <summary>The crowd at the finish line, longer and fuller.</summary>
    public static AudioClip FinishCheer { get; } = Clip("finish_cheer", () => MakeCheer(3.2f, 23));

    /// <summary>A train's three-note horn, about 1.6 s.</summary>
    public static AudioClip TrainHorn { get; } = Clip("train_horn", MakeTrainHorn);

    /// <summary>Tyres rolling on the road, a seamless second of low grainy noise; the bike bends it with speed.</summary>
    public static AudioClip TyreRoll { get; } = Clip("tyre_roll", () => LoopedNoise(1f, 7, 260f, 0.34f, grain: 0.12f));

    /// <summary>A freewheel's pawls ticking, twelve ticks a second at pitch 1; seamless when looped.</summary>
    public static AudioClip Freewheel { get; } = Clip("freewheel", MakeFreewheel);

    public static AudioClip NitroBurn { get; } = Clip("nitro", () => Noise(1.5f, 0.35f, 4, 1400, loopable: true));

    public static AudioClip Purchase { get; } = Clip("purchase", () => Arpeggio([784f, 1046.5f, 1568f], 0.08f, 0.6f));

    public static AudioClip NitroPickup { get; } = Clip("nitro_pickup", () => Tone(0.25f, t => 300 + 1400 * t * t, 0.5f, Envelope.Pluck));

    public static AudioClip Click { get; } = Clip("click", () => Tone(0.05f, _ => 900, 0.3f, Envelope.Pluck));

    public static AudioClip RunnerToken { get; } = Clip("runner_token", () => Chord(0.3f, [1568f, 2093f], 0.45f));

    public static AudioClip RunnerScore { get; } = Clip("runner_score", () => Arpeggio([659.3f, 880f, 1318.5f], 0.06f, 0.55f));

    public static AudioClip RunnerDeath { get; } = Clip("runner_death", () => Tone(0.6f, t => 420 - 330 * t, 0.6f, Envelope.Pluck));

    public static AudioClip SkinSwitch { get; } = Clip("skin_switch", () => Tone(0.15f, t => 500 + 700 * t, 0.4f, Envelope.Pluck));

    /// <summary>The runner's looping background tune.</summary>
    public static AudioClip RunnerMusic { get; } = Clip("tune_runner", () => Tune([0, 4, 5, 3], 138));

    /// <summary>An explosive's bang: a falling boom under a crackle, about 0.9 s.</summary>
    public static AudioClip Explosion { get; } = Clip("explosion", Blast);

    /// <summary>A looping hum at the pitch of 70 km/h; the engine sound bends it with the speed.</summary>
    public static AudioClip EngineHum { get; } = Clip("engine", Engine);

    /// <summary>A crossing bell: two strikes a second, seamless when looped.</summary>
    public static AudioClip CrossingBell { get; } = Clip("crossing_bell", () => Bell(1f, [1046.5f, 1318.5f], 0.45f));

    /// <summary>A train's low rumble, looped.</summary>
    public static AudioClip TrainRumble { get; } = Clip("train", () => Noise(2f, 0.55f, 5, 140, loopable: true));

    /// <summary>A propeller's drone at 110 Hz, whole cycles so it loops cleanly.</summary>
    public static AudioClip PlaneDrone { get; } = Clip("plane", () => Tone(1f, _ => 110, 0.3f, Envelope.Flat));

    /// <summary>The level's music tracks; the level picks one at random.</summary>
    public static AudioClip[] Music => [tuneA, tuneB];

    public static AudioClip[] Crashes => [crashA, crashB];

    /// <summary>A truck's two horns, a long low one and a short high one.</summary>
    public static AudioClip[] Horns => [hornLow, hornHigh];

    /// <summary>
    /// A clip whose samples are made the first time anything asks for them, on whichever thread asks
    /// first: a headless race never does, and the window makes them all on a worker while it opens.
    /// </summary>
    private static AudioClip Clip(string name, Func<float[]> make)
    {
        var clip = new AudioClip(name, Rate, make);
        all.Add(clip);
        return clip;
    }

    /// <summary>
    /// Makes every clip's samples now, on worker threads, and returns at once: what the window plays
    /// first is then ready when it opens, rather than made on the main thread at the level's start.
    /// </summary>
    public static void PrepareInBackground()
    {
        foreach (var clip in all)
        {
            ThreadPool.QueueUserWorkItem(static c => _ = c.Samples, clip, preferLocal: false);
        }
    }
}
