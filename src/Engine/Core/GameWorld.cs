using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Engine.Core;

/// <summary>
/// One running game: clock, scheduler, scenes, input, sound, store, random and analytics. Nothing
/// is process-wide, so two worlds can live side by side in one test process. The host calls
/// <see cref="Frame"/> once per frame with the real frame time.
/// </summary>
public sealed class GameWorld
{
    public GameWorld(ProgressStore? store = null, int seed = 1)
    {
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Scenes = new SceneManager(this);
        Store = store ?? new ProgressStore();
        Random = new GameRandom(seed);
        Audio = new AudioSystem(() => Clock.RealTime);
    }

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; } = new();

    /// <summary>Where the input snapshot comes from; the window's devices or a script.</summary>
    public IInputSource InputSource { get; set; } = new NoInput();

    public UiLayout Ui { get; } = new();

    public AudioSystem Audio { get; }

    public ProgressStore Store { get; }

    public GameRandom Random { get; }

    public IAnalytics Analytics { get; set; } = new NullAnalytics();

    /// <summary>Frames per second the host aims at; −1 means the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool IsMobilePlatform { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the frame in which it was set.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game (the menu's Quit). The host leaves the open scene, flushes and exits.</summary>
    public void Quit() => QuitRequested = true;

    public Scene? ActiveScene => Scenes.ActiveScene;

    private readonly Dictionary<Type, object> services = [];

    /// <summary>The world's one service of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T Service<T>(Func<T> make) where T : class
    {
        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = make();
            services[typeof(T)] = service;
        }
        return (T)service;
    }

    private readonly List<AudioSource> pausedSources = [];
    private bool paused;
    private bool soundsToPause;

    /// <summary>
    /// A paused world runs only the input snapshot and its screen buttons each frame (a pause panel's):
    /// no starts, physics, steps, timed calls or routines, game and real time stand still, and the
    /// sounds that were playing wait, to go on from where they stopped. Pausing takes hold at the end
    /// of the frame it is asked in (the rest of that frame still runs, and may still start a sound);
    /// resuming at once. Opening a scene unpauses.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (value == paused)
            {
                return;
            }
            paused = value;
            soundsToPause = value;
            if (value)
            {
                return;
            }
            foreach (var s in pausedSources)
            {
                if (s.State is not ComponentState.Destroyed)
                {
                    s.UnPause();
                }
            }
            pausedSources.Clear();
        }
    }

    /// <summary>Before the frame's sound goes out: the sounds playing when a pause was asked wait.</summary>
    private void PauseSounds()
    {
        if (!soundsToPause)
        {
            return;
        }
        soundsToPause = false;
        pausedSources.Clear();
        foreach (var s in Audio.Playing)
        {
            if (s.IsPlaying)
            {
                pausedSources.Add(s);
            }
        }
        foreach (var s in pausedSources)
        {
            s.Pause();
        }
    }

    /// <summary>
    /// Raised at the end of every frame, after the destroys and before a requested scene switch: the
    /// frame's work is done and its scene is still open. Observers (a recorder) read here; they
    /// must not change the game.
    /// </summary>
    public event Action? FrameEnding;

    /// <summary>Runs one frame: input, clock, starts, physics steps, updates, timers, late updates, destroys, scene switch.</summary>
    public void Frame(float realDelta)
    {
        var probe = Probe;
        var lap = probe?.FrameLap() ?? default;
        var components = probe?.Components;
        Input.BeginFrame(InputSource);
        var scene = Scenes.ActiveScene;
        if (scene is not null)
        {
            Ui.DispatchClicks(scene, Input, realDelta);
        }

        bool frozen = paused;
        Clock.Advance(realDelta, frozen);
        lap.End((int)FramePhase.Input);

        if (frozen)
        {
            PauseSounds();
            Audio.EndFrame();
            FrameEnding?.Invoke();
            Scenes.EndOfFrame();
            return;
        }

        if (scene is not null && !scene.IsUnloaded)
        {
            scene.RunStarts();
            lap.End((int)FramePhase.Starts);
            while (Clock.TryBeginFixedStep())
            {
                try
                {
                    scene.RunFixedSteps(components);
                    lap.End((int)FramePhase.FixedSteps);
                    scene.Physics.Step(GameClock.FixedDeltaTime, probe);
                    lap.End((int)FramePhase.Physics);
                }
                finally
                {
                    Clock.EndFixedStep();
                }
            }
            scene.RunUpdates(components);
            lap.End((int)FramePhase.Updates);
        }

        Scheduler.Run();
        lap.End((int)FramePhase.Timers);

        if (scene is not null && !scene.IsUnloaded)
        {
            scene.RunLateUpdates(components);
            lap.End((int)FramePhase.LateUpdates);
            scene.RunDestroys();
            lap.End((int)FramePhase.Destroys);
        }
        PauseSounds();
        Audio.EndFrame();
        lap.End((int)FramePhase.Sound);
        FrameEnding?.Invoke();
        Scenes.EndOfFrame();
    }

    /// <summary>The benchmark's timing of frames, physics steps and component steps; null (off) in the game.</summary>
    internal TimingProbe? Probe { get; set; }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="realDelta"/> seconds.</summary>
    public void Frames(int count, float realDelta = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(realDelta);
        }
    }

    internal void OnSceneClosed()
    {
        Paused = false;
        Ui.Reset();
        Store.Flush();
    }
}
