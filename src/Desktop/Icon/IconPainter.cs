using System.Text;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Rendering;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using Raylib_cs;

namespace PedalBridge.Desktop.Icon;

/// <summary>
/// Draws <see cref="IconScene"/> with the game's renderer and turns the frame into the icon: a square
/// with rounded corners. --render-icon writes it as the PNG a Linux desktop shows, the .ico built into
/// the Windows program and the .icns of the macOS bundle; the window shows the same picture.
/// </summary>
internal static unsafe class IconPainter
{
    public const string FileName = "pedal-bridge";

    /// <summary>The largest size drawn; every other size is scaled down from it.</summary>
    public const int MasterSize = 1024;

    /// <summary>The PNG beside the program, which the window and a Linux desktop show.</summary>
    public const int PngSize = 256;

    /// <summary>Opens a window, draws the icon and writes pedal-bridge.png, .ico and .icns into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> WriteFiles(string folder)
    {
        if (!WindowHost.DisplayAvailable() || !XServerHold.Hold())
        {
            throw new HostException("--render-icon draws in a window: no display here (run under xvfb-run)", 1);
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (DllNotFoundException e)
        {
            throw new HostException(RaylibLoader.Missing(e), 1);
        }
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(MasterSize, MasterSize, "Pedal Bridge");
        if (!Raylib.IsWindowReady())
        {
            throw new HostException("--render-icon: the window could not open", 1);
        }
        try
        {
            var master = Paint();
            try
            {
                var png = Path.Combine(folder, FileName + ".png");
                var ico = Path.Combine(folder, FileName + ".ico");
                var icns = Path.Combine(folder, FileName + ".icns");
                // Through the game's one writer, like every file it writes: never through a link or into a fifo left at the name.
                AtomicFile.Write(png, Png(master, PngSize));
                AtomicFile.Write(ico, IconFiles.Ico([.. IconFiles.IcoSizes.Select(s => (s, Png(master, s)))]));
                AtomicFile.Write(icns, IconFiles.Icns([.. IconFiles.IcnsEntries.Select(e => (e.Size, Png(master, e.Size)))]));
                return [png, ico, icns];
            }
            finally
            {
                Raylib.UnloadImage(master);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws the icon in the open window (its back buffer, never shown) and returns it at
    /// <see cref="MasterSize"/>: the middle square of the frame, corners rounded off.
    /// </summary>
    public static Image Paint()
    {
        var world = new GameWorld();
        world.Scenes.Add(IconScene.Name, IconScene.Build);
        world.Scenes.OpenNow(IconScene.Name);
        world.Frame(1f / 60f);
        using var renderer = new SceneRenderer(RenderQuality.FromOption("high"));
        Raylib.BeginDrawing();
        renderer.Draw(world.ActiveScene, world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // Leave the back buffer as the next frame expects it; nothing of the icon reaches the screen.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        world.Scenes.CloseActiveScene();

        int side = Math.Min(image.Width, image.Height);
        Raylib.ImageCrop(ref image, new Rectangle((image.Width - side) / 2, (image.Height - side) / 2, side, side));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (side != MasterSize)
        {
            Raylib.ImageResize(ref image, MasterSize, MasterSize);
        }
        RoundCorners(image);
        return image;
    }

    /// <summary>The icon at <paramref name="size"/> pixels as PNG bytes.</summary>
    public static byte[] Png(Image master, int size)
    {
        var copy = Raylib.ImageCopy(master);
        try
        {
            if (size != copy.Width)
            {
                Raylib.ImageResize(ref copy, size, size);
            }
            int length = 0;
            var type = Encoding.ASCII.GetBytes(".png\0");
            fixed (byte* t = type)
            {
                var data = Raylib.ExportImageToMemory(copy, (sbyte*)t, &length);
                if (data is null || length <= 0)
                {
                    throw new HostException("--render-icon: the icon could not be encoded as PNG", 1);
                }
                try
                {
                    return new ReadOnlySpan<byte>(data, length).ToArray();
                }
                finally
                {
                    Raylib.MemFree(data);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(copy);
        }
    }

    /// <summary>Clears the pixels outside a rounded square, with a soft one-pixel edge.</summary>
    private static void RoundCorners(Image image)
    {
        int n = image.Width;
        float radius = n * 0.19f;
        var pixels = (byte*)image.Data;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Distance past the rounded corner's arc, in pixels; inside the straight edges it is negative.
                float dx = MathF.Max(MathF.Max(radius - (x + 0.5f), x + 0.5f - (n - radius)), 0);
                float dy = MathF.Max(MathF.Max(radius - (y + 0.5f), y + 0.5f - (n - radius)), 0);
                float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                if (outside > -0.5f)
                {
                    float keep = Math.Clamp(0.5f - outside, 0, 1);
                    var a = pixels + (y * n + x) * 4 + 3;
                    *a = (byte)(*a * keep);
                }
            }
        }
    }
}
