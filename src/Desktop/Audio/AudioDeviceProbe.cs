namespace PedalBridge.Desktop.Audio;

/// <summary>
/// Whether opening a sound device is worth trying. On Linux with neither a sound card nor a sound
/// server (a container, Xvfb in CI) the device would fail anyway, after ALSA has printed a screen of
/// errors; the game then goes straight to the silent backend.
/// </summary>
public static class AudioDeviceProbe
{
    public static bool ShouldTryDevice(Func<string, bool>? exists = null, Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        exists ??= Path.Exists;
        environment ??= Environment.GetEnvironmentVariable;
        if (exists("/dev/snd"))
        {
            return true;
        }
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")));
    }
}
