using System.Globalization;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.scenes;

public sealed partial class LevelFile
{
    /// <summary>Planks lie only beside the player's line, where the player's own wheels never meet them.</summary>
    public const float MinPlankLane = 0.6f;

    /// <summary>The checks of the planks, the crossings' and blimps' scene values, the bots' drag and the look.</summary>
    private string? CheckScene()
    {
        if (Planks.Count > MaxPieces)
        {
            return $"too many planks (at most {MaxPieces})";
        }
        int gaps = Ground.Count - 1;
        for (int i = 0; i < Planks.Count; i++)
        {
            var p = Planks[i];
            if (p.Gap < 1 || p.Gap > gaps)
            {
                return gaps == 0
                    ? $"plank {i + 1} spans gap {p.Gap}, but the course has no gaps"
                    : $"plank {i + 1} spans gap {p.Gap}; the course has gaps 1 to {gaps}";
            }
            if (!Finite(p.Z) || MathF.Abs(p.Z) < MinPlankLane || MathF.Abs(p.Z) > MaxBotLane)
            {
                return $"plank {i + 1} needs a lane z from {MinPlankLane} to {MaxBotLane} off the middle, on either side";
            }
        }
        for (int i = 0; i < Bots.Count; i++)
        {
            var d = Bots[i].Drag;
            if (!Finite(d) || d < 0 || d > 5)
            {
                return $"bot {i + 1} needs a drag from 0 to 5";
            }
        }
        for (int i = 0; i < Crossings.Count; i++)
        {
            var c = Crossings[i];
            if (c.Heading is not ("far" or "near") || c.AlarmSide is not ("far" or "near"))
            {
                return $"crossing {i + 1} needs a heading and an alarm side of \"far\" or \"near\"";
            }
            if (!Finite(c.Height) || c.Height < 0 || c.Height > 60)
            {
                return $"crossing {i + 1} needs a height from 0 to 60";
            }
            if (c.AlarmDistance < 0 || c.AlarmDistance > 500 || !Finite(c.AlarmX) || MathF.Abs(c.AlarmX) > 100)
            {
                return $"crossing {i + 1} needs an alarm distance of 0 to 500 and an alarm x within 100 of the crossing";
            }
        }
        for (int i = 0; i < Blimps.Count; i++)
        {
            var b = Blimps[i];
            if (!Finite(b.TurnRate) || b.TurnRate < 0 || b.TurnRate > 60)
            {
                return $"blimp {i + 1} needs a turn rate from 0 to 60";
            }
        }
        for (int i = 0; i < Explosives.Count; i++)
        {
            if (Explosives[i].LaunchDistance is < 0 or > 5000)
            {
                return $"explosive {i + 1} needs a launch distance of 0 to 5000";
            }
        }
        for (int i = 0; i < Roadside.Count; i++)
        {
            if (Roadside[i].LaunchDistance is < 0 or > 5000)
            {
                return $"roadside entry {i + 1} needs a launch distance of 0 to 5000";
            }
        }
        return Look.Check();
    }
}

/// <summary>
/// A fixed plank over gap number <see cref="Gap"/> (1 is the gap after the first ground piece), in the
/// lane <see cref="Z"/> off the middle of the road, so a bot riding that lane crosses where the player
/// has to lay a bridge.
/// </summary>
public sealed class PlankSpot
{
    /// <summary>Width of a plank across the course.</summary>
    public const float Width = 0.8f;

    public int Gap { get; set; } = 1;

    public float Z { get; set; } = LevelFile.MaxBotLane;
}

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
