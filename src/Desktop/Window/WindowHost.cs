using System.Diagnostics;
using System.Numerics;
using PedalBridge.Desktop.Audio;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Icon;
using PedalBridge.Desktop.Rendering;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.state;
using Raylib_cs;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// The desktop window around a <see cref="GameSession"/>: each <see cref="RunFrame"/> measures the real
/// frame time, runs one engine frame with it, handles the host's own keys (Esc that no screen took: main menu, or quit from it; F11 full screen) and the stored display settings, and draws. Opens
/// the sound device when there is one. Dispose closes everything it opened.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultFrameRate = 60;
    public const string MainMenuScene = "main_menu";

    private const string NoDisplay = "the window could not open: no display here (run under xvfb-run, or use --headless)";

    private readonly GameSession session;
    private readonly SceneRenderer renderer;
    private readonly RaylibAudioBackend? audio;
    private long lastFrameAt;
    private bool appliedFullScreen;
    private int appliedSize = DisplaySettings.DefaultWindowSize;
    private QualitySetting appliedQuality;
    private long nextFrameAt;
    private Engine.Core.Scene? trimmedFor;
    private int trimmedMapSize;
    private int frameRate;
    private bool disposed;

    /// <summary>Opens a resizable window of <paramref name="width"/> × <paramref name="height"/> pixels aiming at <paramref name="frameRate"/> frames per second (0 runs unthrottled, for the benchmark).</summary>
    public WindowHost(GameSession session, int width = DefaultWidth, int height = DefaultHeight, int frameRate = DefaultFrameRate)
    {
        this.session = session;
        if (!DisplayAvailable())
        {
            // Raylib 5.5 crashes inside InitWindow when GLFW finds no display, so ask first.
            throw new HostException(NoDisplay, 1);
        }
        // For the same reason the display must answer before InitWindow, and must stay up between two windows.
        if (!XServerHold.Hold())
        {
            throw new HostException($"the window could not open: the display {Environment.GetEnvironmentVariable("DISPLAY")} does not answer (run under xvfb-run, or use --headless)", 1);
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (DllNotFoundException e)
        {
            throw new HostException(RaylibLoader.Missing(e), 1);
        }
        MemoryTrim.Configure();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Pedal Bridge");
        if (!Raylib.IsWindowReady())
        {
            throw new HostException(NoDisplay, 1);
        }
        Raylib.SetWindowMinSize(320, 180);
        MouseTaps.Hook();
        WindowIcon.Apply();
        // Esc belongs to the game (it opens the main menu), not to Raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        this.frameRate = frameRate;
        // The host keeps the frame rate itself (see Pace), so it can tell its own work from the wait.
        Raylib.SetTargetFPS(0);

        appliedQuality = DisplaySettings.Quality(World.Store);
        string? stored = appliedQuality switch { QualitySetting.High => "high", QualitySetting.Low => "low", _ => null };
        // --quality wins over the stored setting for the run.
        renderer = new SceneRenderer(RenderQuality.FromOption(session.Options.Quality ?? stored));
        audio = RaylibAudioBackend.TryOpen();
        World.Audio.Backend = audio is null ? new SilentAudioBackend() : audio;
        if (audio is null)
        {
            session.Error.WriteLine("no sound device: the game runs silent");
        }
        DeviceInput = new RaylibInput();
        if (session.Autoplay is null && session.Playback is null)
        {
            World.InputSource = DeviceInput;
        }
    }

    public Engine.Core.GameWorld World => session.World;

    /// <summary>The mouse, keyboard and touch screen as an input source (tests wrap it).</summary>
    public RaylibInput DeviceInput { get; }

    /// <summary>True when a sound device is playing the game's sources.</summary>
    public bool HasSound => audio is not null;

    /// <summary>The window's close button was pressed.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// For tests that play the window with real devices on a busy machine: every frame runs this long
    /// whatever the clock says, so the race they play is the same however slowly frames come.
    /// </summary>
    internal float? FixedFrameTime { get; set; }

    /// <summary>Real seconds the last frame took, from the start of one to the start of the next.</summary>
    public float LastFrameTime { get; private set; }

    /// <summary>Real seconds of the last frame's own work (its engine frame, drawing and handing the picture over), without the wait for the next frame's time.</summary>
    public float LastWorkTime { get; private set; }

    /// <summary>What the renderer spends on shadows and particles now.</summary>
    public RenderQuality Quality => renderer.Quality;

    /// <summary>The renderer, for the benchmark's replay of a drawn frame.</summary>
    internal SceneRenderer Renderer => renderer;

    /// <summary>One engine frame with the measured frame time, then its drawing; a screenshot of it when a path is given.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        long now = Stopwatch.GetTimestamp();
        // The very first frame has nothing to measure; it gets the frame time aimed at.
        LastFrameTime = FixedFrameTime ?? (lastFrameAt == 0 ? 1f / DefaultFrameRate : (float)Stopwatch.GetElapsedTime(lastFrameAt, now).TotalSeconds);
        lastFrameAt = now;

        World.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        World.Ui.MonitorSize = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        session.Frame(LastFrameTime);
        HandleHostKeys();
        if (World.TargetFrameRate > 0 && World.TargetFrameRate != frameRate)
        {
            frameRate = World.TargetFrameRate;
        }
        Draw(screenshotPath);
        World.Audio.ListenerPosition = renderer.ViewPosition;
        if (!ReferenceEquals(World.ActiveScene, trimmedFor))
        {
            // The frame that opened a scene is long anyway: the old scene's memory goes back now.
            trimmedFor = World.ActiveScene;
            MemoryTrim.Now();
        }
        else if (renderer.Quality.ShadowMapSize != trimmedMapSize)
        {
            MemoryTrim.Native();
        }
        trimmedMapSize = renderer.Quality.ShadowMapSize;
        LastWorkTime = (float)Stopwatch.GetElapsedTime(now).TotalSeconds;
        renderer.Quality.Observe(LastWorkTime);
        Pace(now);
    }

    /// <summary>Draws the current state again without running a frame, and saves it (a screenshot at exit).</summary>
    public void DrawOnly(string? screenshotPath) => Draw(screenshotPath);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        World.Audio.Backend = new SilentAudioBackend();
        if (World.InputSource == DeviceInput)
        {
            World.InputSource = new NoInput();
        }
        renderer.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Whether a window can open: on Linux an X or Wayland display must be named.</summary>
    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Waits out the rest of the frame's time at the aimed rate: asleep while more than a couple of
    /// milliseconds remain, then yielding. The next frame is due one period after this one was; a
    /// frame that ran over a whole period starts the count again rather than rushing to catch up.
    /// </summary>
    private void Pace(long frameStart)
    {
        if (frameRate <= 0)
        {
            return;
        }
        long period = Stopwatch.Frequency / frameRate;
        nextFrameAt = nextFrameAt == 0 || frameStart - nextFrameAt > period ? frameStart + period : nextFrameAt + period;
        while (true)
        {
            long left = nextFrameAt - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2.5)
            {
                Thread.Sleep((int)(ms - 1.5));
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    private void Draw(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        renderer.Draw(World.ActiveScene, World);
        if (screenshotPath is not null)
        {
            SaveScreenshot(screenshotPath);
        }
        Raylib.EndDrawing();
    }

    private static unsafe void SaveScreenshot(string path)
    {
        // Everything queued must reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Encoded in memory and written through the game's one writer: Raylib's own export would
            // open whatever sits at the path, a fifo or a link included.
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (data is null || size <= 0)
            {
                throw new HostException($"--screenshot {path}: could not be encoded", 1);
            }
            try
            {
                AtomicFile.Write(path, new ReadOnlySpan<byte>(data, size));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostException($"--screenshot {path}: could not be written ({Engine.Core.OneLine.Of(e.Message)})", 1);
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void HandleHostKeys()
    {
        var input = World.Input;
        // Esc the screen used itself (a pause, a panel's BACK, a key being bound) is not the host's.
        if (input.KeyPressed(Key.Escape) && !World.Ui.KeysTaken && !World.Paused)
        {
            // Esc steps back to the main menu, and from the main menu out of the game.
            if (World.ActiveScene?.Name == MainMenuScene)
            {
                World.Quit();
            }
            else if (World.Scenes.IndexOf(MainMenuScene) >= 0)
            {
                World.Scenes.LoadScene(MainMenuScene);
            }
        }
        if (input.KeyPressed(Key.F11) && !World.Ui.KeysTaken)
        {
            DisplaySettings.Toggle(World.Store, DisplaySettings.FullScreenKey);
        }
        ApplyDisplay();
    }

    /// <summary>Puts the stored display settings on the window whenever they differ from what it shows.</summary>
    private void ApplyDisplay()
    {
        var store = World.Store;
        bool full = DisplaySettings.FullScreen(store);
        int size = DisplaySettings.WindowSize(store);
        if (!full && size != appliedSize)
        {
            // A window larger than the monitor hangs off it, BACK and all (a size stored on a larger
            // monitor): take the largest size that fits, and store it.
            var monitor = World.Ui.MonitorSize;
            int fit = DisplaySettings.LargestFitting(size, (int)monitor.X, (int)monitor.Y);
            if (fit != size)
            {
                store.SetInt(DisplaySettings.WindowSizeKey, fit);
                size = fit;
            }
        }
        if (full != appliedFullScreen || (!full && size != appliedSize))
        {
            appliedFullScreen = full;
            appliedSize = size;
            SetFullScreen(full, DisplaySettings.WindowSizes[size]);
        }
        var quality = DisplaySettings.Quality(store);
        if (session.Options.Quality is null && quality != appliedQuality)
        {
            appliedQuality = quality;
            renderer.Quality = RenderQuality.FromOption(quality switch { QualitySetting.High => "high", QualitySetting.Low => "low", _ => null });
        }
    }

    private static void SetFullScreen(bool full, (int Width, int Height) windowed)
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        if (!full)
        {
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            return;
        }
        // Full screen keeps the window's size unless it is first made the monitor's.
        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }
}
