using Raylib_cs;

namespace PedalBridge.Desktop.Icon;

/// <summary>
/// Gives the open window the game's icon: the PNG that the packaged game carries beside the program
/// (drawn by --render-icon when it was packaged). A development build has none and keeps the system's
/// default icon, rather than drawing one at every start. macOS takes the icon from the bundle instead.
/// </summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        var file = Path.Combine(AppContext.BaseDirectory, IconPainter.FileName + ".png");
        if (OperatingSystem.IsMacOS() || !File.Exists(file))
        {
            return;
        }
        var icon = Raylib.LoadImage(file);
        if (icon.Width <= 0)
        {
            return;
        }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
