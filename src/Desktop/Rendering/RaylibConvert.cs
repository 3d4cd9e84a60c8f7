/*
 * Turns engine colours into Raylib's byte colours, or into float vectors for lighting.
 */
namespace PedalBridge.Desktop.Rendering;

/// <summary>Conversions between the engine's types and Raylib's.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Alpha is dropped and nothing is clamped: R 255 at intensity 2 gives X 2.
    /// </summary>
    public static System.Numerics.Vector3 ToVector(this Engine.Rendering.Color c, float intensity = 1f) =>
        new(c.R / 255f * intensity, c.G / 255f * intensity, c.B / 255f * intensity);
}
