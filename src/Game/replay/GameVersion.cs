using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace PedalBridge.Game.replay;

/// <summary>
/// The version a replay is tied to: the game's number and a fingerprint of the code that decides a
/// race (engine, game and physics library, levels included, as they are built into the game). A
/// build that changes any of them reads as another version, so an old replay is refused, not misplayed.
/// </summary>
public static class GameVersion
{
    /// <summary>The release's number, from the repository's VERSION file by way of the build.</summary>
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Current { get; } = Compute();

    private static string Compute()
    {
        var text = new StringBuilder();
        foreach (var assembly in new[] { typeof(GameVersion).Assembly, typeof(Engine.Core.GameWorld).Assembly, typeof(Jitter2.World).Assembly })
        {
            // Builds are deterministic: the module id changes with the code and only with it.
            text.Append(assembly.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Number + "+" + Convert.ToHexStringLower(hash, 0, 6);
    }
}
