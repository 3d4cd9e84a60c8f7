using PedalBridge.Desktop.Audio;

namespace PedalBridge.Desktop.Tests.Audio;

/// <summary>The backend's arithmetic and the device probe; neither opens a device.</summary>
public sealed class RaylibAudioBackendTests
{
    [Theory]
    // volume, master, spatial blend, distance, half distance, expected
    [InlineData(1f, 1f, 0f, 100f, 15f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0f, 15f, 0.5f)]
    [InlineData(1f, 0.5f, 0f, 0f, 15f, 0.5f)]
    [InlineData(1f, 1f, 1f, 15f, 15f, 0.5f)]
    [InlineData(1f, 1f, 1f, 0f, 15f, 1f)]
    [InlineData(1f, 1f, 0.5f, 15f, 15f, 0.75f)]
    [InlineData(2f, 1f, 0f, 0f, 15f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 15f, 0f)]
    // A source flung far or to no place at all: silent where spatial, never a volume that is not a number.
    [InlineData(1f, 1f, 1f, 1e8f, 15f, 0f)]
    [InlineData(1f, 1f, 1f, float.PositiveInfinity, 15f, 0f)]
    [InlineData(1f, 1f, 1f, float.NaN, 15f, 0f)]
    [InlineData(1f, 1f, 0.5f, float.NaN, 15f, 0.5f)]
    public void VolumeAt_BlendsDistanceFalloffBySpatialBlend(float volume, float master, float blend, float distance, float half, float expected) =>
        Assert.Equal(expected, RaylibAudioBackend.VolumeAt(volume, master, blend, distance, half), 4);

    [Theory]
    [InlineData(true, null, null, true)]
    [InlineData(false, "unix:/run/pulse", null, true)]
    [InlineData(false, null, "/run/user/1000", true)]
    [InlineData(false, null, null, false)]
    [InlineData(false, null, "/run/user/empty", false)]
    public void ShouldTryDevice_NeedsACardOrASoundServer(bool card, string? pulseServer, string? runtime, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        bool Exists(string path) => (card && path == "/dev/snd") || path == "/run/user/1000/pulse/native";
        string? Env(string name) => name switch
        {
            "PULSE_SERVER" => pulseServer,
            "XDG_RUNTIME_DIR" => runtime,
            _ => null,
        };

        Assert.Equal(expected, AudioDeviceProbe.ShouldTryDevice(Exists, Env));
    }
}
