using System.Globalization;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.scenes;

/// <summary>
/// How a level looks: colours as "#rrggbb" (null keeps the game's own), the backdrop behind the course
/// and whether clouds float above it.
/// </summary>
public sealed class LevelLook
{
    public static readonly string[] Backdrops = ["hills", "mountains", "city", "dunes", "forest"];

    public string? Road { get; set; }

    /// <summary>The verges beside the road and the patches the scenery stands on.</summary>
    public string? Grass { get; set; }

    /// <summary>The cliff faces under the road, seen down every gap.</summary>
    public string? Cliff { get; set; }

    public string? Water { get; set; }

    public string? Sky { get; set; }

    public string? Fog { get; set; }

    /// <summary>The near and far colours of the backdrop's shapes.</summary>
    public string? Backdrop1 { get; set; }

    public string? Backdrop2 { get; set; }

    public string Backdrop { get; set; } = "hills";

    public bool Clouds { get; set; } = true;

    /// <summary>Fog thickness per unit of distance.</summary>
    public float FogDensity { get; set; } = 0.006f;

    public Color RoadColor => Parse(Road) ?? content.Palette.Road;

    public Color GrassColor => Parse(Grass) ?? content.Palette.Grass;

    public Color CliffColor => Parse(Cliff) ?? content.Palette.Cliff;

    public Color WaterColor => Parse(Water) ?? content.Palette.Water;

    public Color SkyColor => Parse(Sky) ?? content.Palette.Sky;

    public Color FogColor => Parse(Fog) ?? content.Palette.Fog;

    public Color Backdrop1Color => Parse(Backdrop1) ?? content.Palette.Hill;

    public Color Backdrop2Color => Parse(Backdrop2) ?? content.Palette.HillFar;

    internal string? Check()
    {
        foreach (var (name, value) in new[] { ("road", Road), ("grass", Grass), ("cliff", Cliff), ("water", Water), ("sky", Sky), ("fog", Fog), ("backdrop1", Backdrop1), ("backdrop2", Backdrop2) })
        {
            if (value is not null && Parse(value) is null)
            {
                return $"look.{name} \"{value}\" is not a colour; write it as \"#rrggbb\"";
            }
        }
        if (Array.IndexOf(Backdrops, Backdrop) < 0)
        {
            return $"look.backdrop \"{Backdrop}\" is not one of {string.Join(", ", Backdrops)}";
        }
        if (!float.IsFinite(FogDensity) || FogDensity < 0 || FogDensity > 0.1f)
        {
            return "look.fog_density must be from 0 to 0.1";
        }
        return null;
    }

    private static Color? Parse(string? hex)
    {
        if (hex is not { Length: 7 } || hex[0] != '#')
        {
            return null;
        }
        return uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb) ? Color.FromHex(rgb) : null;
    }
}
