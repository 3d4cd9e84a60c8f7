/*
 * Drives the game's real window frame by frame and checks clicks, keys, resizing, screenshots,
 * quitting and reopening. Most tests open a session, put a WindowHost on it and swap the world's
 * input source for a PointerOverride around the host's own devices: the pointer's position is
 * real, while presses and keys are set by the test. Input is seen once per frame, so a click takes
 * one frame held and a later one released. The quit test goes through Program.Run instead, where
 * the test does not step the frames, and QuitClicker scripts the click by counting polls. The
 * shared collection keeps these tests from running side by side.
 */
using PedalBridge.Demo;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Tests.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;
using Raylib_cs;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The real window on the demo scene: a click by pointer position, and screenshots that show the scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Also the sessions' data folder, so the store starts out empty for each test case and goes
    /// away with the folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void DemoButton_ClickedAtItsPosition_TakesEffectAndShowsInTheScreenshot()
    {
        var session = GameSession.Open(new LaunchOptions { DataDir = dir }, TextWriter.Null);
        DemoScene.Open(session.World);
        using var host = new WindowHost(session, frameRate: 0);
        // Held is still null here, so the real button state passes through until the test sets it.
        var pointer = new PointerOverride(host.DeviceInput);
        session.World.InputSource = pointer;
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");

        host.RunFrame();
        host.RunFrame(before);
        var scene = session.World.ActiveScene!;
        var button = scene.Find(DemoScene.ButtonName)!.GetComponent<Button>()!;
        var status = scene.Find(DemoScene.StatusName)!.GetComponent<TextLabel>()!;
        var controller = scene.FindObjectOfType<DemoController>()!;
        var rect = session.World.Ui.RectOf(button);
        Assert.Equal(DemoScene.StartText, status.Text);

        // The real pointer goes to the button's centre; only the press itself is scripted.
        Raylib.SetMousePosition((int)rect.Center.X, (int)rect.Center.Y);
        host.RunFrame();
        // Held for one frame and let go in the next: together one click, which both counters below
        // must show as exactly 1.
        pointer.Held = true;
        host.RunFrame();
        pointer.Held = false;
        host.RunFrame();
        for (int i = 0; i < 8; i++)
        {
            host.RunFrame();
        }
        // The pointer leaves the button before the second picture, so the colours compared below
        // are not those of a button under the pointer.
        Raylib.SetMousePosition(5, 5);
        host.RunFrame();
        host.RunFrame(after);

        Assert.Equal(1, button.Clicks);
        Assert.Equal(1, controller.Clicks);
        Assert.Equal("CLICKED!", status.Text);

        var shotBefore = ScreenImage.Load(before);
        var shot = ScreenImage.Load(after);
        Assert.Equal((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), (shot.Width, shot.Height));
        // A drawn scene, not a cleared screen: sky, ground, road, shapes, text.
        Assert.True(shot.DistinctColors(0, 0, shot.Width, shot.Height) >= 40, "the screenshot has too few colours to be the scene");

        // The label's middle holds both the button's fill and the letters.
        int lx = (int)(rect.X + rect.Width * 0.2f), ly = (int)(rect.Y + rect.Height * 0.25f);
        // The middle 60% by 50% of the button, clear of its edges. A button of 280 × 76 gives a
        // patch of 168 × 38, starting 56 in and 19 down.
        int lw = (int)(rect.Width * 0.6f), lh = (int)(rect.Height * 0.5f);
        Assert.True(shot.DistinctColors(lx, ly, lw, lh) >= 2, "the button label region is one flat colour");
        var label = shot.Mean(lx, ly, lw, lh);
        // A strip 20 pixels high that ends 20 pixels above the button, taken as the background to
        // compare with.
        var above = shot.Mean(lx, (int)rect.Y - 40, lw, 20);
        Assert.True(ScreenImage.Distance(label, above) > 25, $"the button label region {label} looks like the background {above}");

        // The click recoloured the button from yellow to green.
        var labelBefore = shotBefore.Mean(lx, ly, lw, lh);
        Assert.True(ScreenImage.Distance(label, labelBefore) > 40, $"the button looks the same after the click: {labelBefore} then {label}");
        Assert.True(label.G > label.R, $"the clicked button is not green: {label}");
    }

    /// <summary>
    /// Puts something awkward in the way of the screenshot, then checks both what becomes of the
    /// picture and that the store's file has not changed by a byte.
    /// </summary>
    [WindowTheory]
    [InlineData("fifo")]
    [InlineData("link to the store at the old temporary name")]
    public void Screenshot_OverAHostileTarget_IsRefusedOrLandsAsAFile_AndTheStoreStaysWhole(string target)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var session = GameSession.Open(new LaunchOptions { DataDir = dir }, TextWriter.Null);
        DemoScene.Open(session.World);
        session.Store.SetInt("coins", 94);
        // Flushed so that the store exists as a file with known bytes: the link below needs a
        // target and the last assertion something to compare.
        session.Store.Flush();
        var store = File.ReadAllBytes(session.Store.FilePath!);
        var shot = Path.Combine(dir, "shot.png");
        if (target == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", shot);
            mkfifo.WaitForExit();
        }
        else
        {
            // The link bears the picture's name plus ".tmp". Were the picture written through it,
            // the bytes would land in the store.
            File.CreateSymbolicLink(shot + ".tmp", session.Store.FilePath!);
        }
        using var host = new WindowHost(session, frameRate: 0);
        host.RunFrame();

        if (target == "fifo")
        {
            // Opening a pipe for writing blocks while nobody reads it, so the host has to refuse
            // with an exception. The pipe must still be there afterwards, not replaced by a file.
            var e = Assert.Throws<HostException>(() => host.RunFrame(shot));
            Assert.Contains("a named pipe", e.Message);
            Assert.Equal(FileKind.Fifo, FileKinds.Of(shot));
        }
        else
        {
            host.RunFrame(shot);
            // Here the picture must arrive as a regular file that loads, not as a link to
            // something else.
            Assert.Equal(FileKind.Regular, FileKinds.Of(shot));
            Assert.True(ScreenImage.Load(shot).Width > 0);
        }
        Assert.Equal(store, File.ReadAllBytes(session.Store.FilePath!));
    }

    [WindowFact]
    public void Resize_KeepsTheButtonOnItsAnchor_AndClickableThere()
    {
        var session = GameSession.Open(new LaunchOptions { DataDir = dir }, TextWriter.Null);
        DemoScene.Open(session.World);
        using var host = new WindowHost(session, frameRate: 0);
        var pointer = new PointerOverride(host.DeviceInput);
        session.World.InputSource = pointer;
        host.RunFrame();
        var button = session.World.ActiveScene!.Find(DemoScene.ButtonName)!.GetComponent<Button>()!;

        // Resizes the real window; the frames that follow carry the new size into the UI before
        // the rectangle is read.
        Raylib.SetWindowSize(640, 360);
        host.RunFrame();
        host.RunFrame();
        var rect = session.World.Ui.RectOf(button);
        // At 360 of the 720 reference height the scale is 0.5. The left edge is 320 - 140 / 2 =
        // 250 and the top 360 - 18 - 38 = 304.
        Assert.Equal(new System.Numerics.Vector2(640, 360), session.World.Ui.ScreenSize);
        // Bottom centre at half the size: 140 × 38 pixels, its bottom 18 pixels above the window's.
        Assert.Equal(new ScreenRect(250, 304, 140, 38), rect);

        // Clicks at the new centre, (320, 323): hit-testing has to use the resized rectangle and
        // not the one from before.
        Raylib.SetMousePosition((int)rect.Center.X, (int)rect.Center.Y);
        host.RunFrame();
        pointer.Held = true;
        host.RunFrame();
        pointer.Held = false;
        host.RunFrame();

        Assert.Equal(1, button.Clicks);
    }

    [WindowFact]
    public void Escape_OpensTheMainMenu_WhenTheBuildListHasOne()
    {
        var session = GameSession.Open(new LaunchOptions { DataDir = dir }, TextWriter.Null);
        DemoScene.Open(session.World);
        // Escape looks for the menu in the scene list, so an empty one is added if the list has
        // none; a second entry of the same name is avoided.
        if (session.World.Scenes.IndexOf(WindowHost.MainMenuScene) < 0)
        {
            session.World.Scenes.Add(WindowHost.MainMenuScene, _ => { });
        }
        using var host = new WindowHost(session, frameRate: 0);
        var pointer = new PointerOverride(host.DeviceInput);
        session.World.InputSource = pointer;
        host.RunFrame();

        pointer.Keys.Add(Key.Escape);
        host.RunFrame();
        // Keys stay down until they are taken out of the set, so clearing it is the key's release.
        pointer.Keys.Clear();
        host.RunFrame();

        Assert.Equal(WindowHost.MainMenuScene, session.World.ActiveScene?.Name);
    }

    /// <summary>
    /// Runs the program from its arguments to its exit code. The frame limit of 600 ends the run
    /// even if the click never lands, and the report then shows it by its frame count.
    /// </summary>
    [WindowFact]
    public void MainMenuQuit_Clicked_EndsTheRunWithZero_AndAFlushedStore()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = Program.Run(["--scene", "main_menu", "--data-dir", dir, "--frames", "600", "--report"], output, error, host =>
        {
            // Progress held only in memory: the exit must write it.
            host.World.Store.SetInt(StoreKeys.Coins, 9);
            // Set from the callback, which is handed the host, because the clicker needs its
            // devices and its UI.
            host.World.InputSource = new QuitClicker(host);
        });

        Assert.Equal(0, status);
        // Under Xvfb there is no sound device; that notice is the only line allowed.
        Assert.All(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries),
            line => Assert.Equal("no sound device: the game runs silent", line));
        using var report = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal("main_menu", report.RootElement.GetProperty("scene").GetString());
        Assert.True(report.RootElement.GetProperty("frames").GetInt32() < 20, "the run should end at the click, long before --frames");
        // Opens the store anew from the folder, so the 9 can come from the disk alone.
        Assert.Equal(9, ProgressStore.Open(dir).GetInt(StoreKeys.Coins));
    }

    [WindowFact]
    public void Escape_OnTheMainMenu_Quits()
    {
        var session = GameSession.Open(new LaunchOptions { Scene = WindowHost.MainMenuScene, DataDir = dir }, TextWriter.Null);
        using var host = new WindowHost(session, frameRate: 0);
        var pointer = new PointerOverride(host.DeviceInput);
        session.World.InputSource = pointer;
        host.RunFrame();
        // Checked before the key goes down, so that the quit below is owed to Escape and not to
        // the start of the menu.
        Assert.False(session.World.QuitRequested);

        pointer.Keys.Add(Key.Escape);
        host.RunFrame();

        Assert.True(session.World.QuitRequested);
    }

    [WindowFact]
    public void Window_OpenedAgainAtOnceAfterClosing_OpensEveryTime()
    {
        // Closing the only window must not let the X server reset under the next one (InitWindow would crash).
        var session = GameSession.Open(new LaunchOptions { DataDir = dir }, TextWriter.Null);
        DemoScene.Open(session.World);
        for (int i = 0; i < 8; i++)
        {
            // Disposed at the end of each pass, so the next window opens right after this one has
            // closed, on the same session.
            using var host = new WindowHost(session, width: 320, height: 180, frameRate: 0);
            Assert.True(Raylib.IsWindowReady());
            host.RunFrame();
        }
    }

    /// <summary>The real pointer moved onto the menu's Quit button, then one scripted press and release.</summary>
    private sealed class QuitClicker(WindowHost host) : IInputSource
    {
        /// <summary>
        /// Counts polls, one per frame. It runs on while the button is missing, so the button has
        /// to be there by the second poll for the pointer to reach it.
        /// </summary>
        private int frame;

        public void Poll(RawInput raw)
        {
            // The devices are read first, so that the scripted press below overwrites the real
            // button state.
            host.DeviceInput.Poll(raw);
            frame++;
            var quit = host.World.ActiveScene?.Find(GameScenes.QuitButton)?.GetComponent<Button>();
            if (quit is null)
            {
                return;
            }
            var centre = host.World.Ui.RectOf(quit).Center;
            // The devices were already read in this poll, so the new position shows in the third
            // at the earliest. Pressing in the fourth leaves that one frame between.
            if (frame == 2)
            {
                Raylib.SetMousePosition((int)centre.X, (int)centre.Y);
            }
            // True in the fourth poll and false in the others, so the fifth is the release that
            // completes the click.
            raw.PointerHeld = frame == 4;
        }
    }
}
