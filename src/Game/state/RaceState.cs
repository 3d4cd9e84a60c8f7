using PedalBridge.Engine.Core;

namespace PedalBridge.Game.state;

/// <summary>
/// The process-wide race state. Part of a race's state is static by design (<c>GameLogic.level_succeded</c>,
/// <c>CubeManager.CubeList</c>, <c>coin.coins_number</c> ...); each type that holds such a member hands its
/// reset here from its static constructor, so this folder knows none of them. <see cref="Reset"/> puts every
/// member back to its process-start value: a type whose statics were never touched is still at them.
/// </summary>
public static class RaceState
{
    private static readonly Lock registering = new();

    // Copied on each registration, which happens once per owning type, so a reset or a scene change
    // walks them without a lock or an allocation.
    private static Action[] resets = [];
    private static Action<Scene>[] releases = [];

    /// <summary>
    /// Called once, from the static constructor of a type that holds race state: <paramref name="reset"/>
    /// puts its members back to their process-start values; <paramref name="letGoOf"/>, if given, drops what
    /// it holds of a scene that has been left.
    /// </summary>
    public static void Owns(Action reset, Action<Scene>? letGoOf = null)
    {
        lock (registering)
        {
            resets = [.. resets, reset];
            if (letGoOf is not null)
            {
                releases = [.. releases, letGoOf];
            }
        }
    }

    public static void Reset()
    {
        foreach (var reset in Volatile.Read(ref resets))
        {
            reset();
        }
        RaceOutcome.Reset();
    }

    /// <summary>
    /// Runs <paramref name="run"/>, which races in worlds of its own (the level checker), outside a race:
    /// the race state is put back to its process-start values after it, as a level's opening does, and
    /// the record of this process's races for the run's report is kept as it was.
    /// </summary>
    public static T Aside<T>(Func<T> run)
    {
        var kept = RaceOutcome.Save();
        try
        {
            return run();
        }
        finally
        {
            Reset();
            RaceOutcome.Restore(kept);
        }
    }

    /// <summary>
    /// Called when <paramref name="scene"/> has been left: the block lists drop that scene's blocks, which
    /// would otherwise keep the whole destroyed scene alive for the rest of the process. Within a level
    /// the lists keep every block as before.
    /// </summary>
    public static void LetGoOf(Scene scene)
    {
        foreach (var release in Volatile.Read(ref releases))
        {
            release(scene);
        }
    }
}
