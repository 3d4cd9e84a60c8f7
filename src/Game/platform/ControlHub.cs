using PedalBridge.Engine.Core;

namespace PedalBridge.Game.platform;

/// <summary>
/// The bike kit's input panel, on the object named <see cref="ObjectName"/>. Every kit bike of the
/// scene reads its pedal input here in each physics step. The game writes only <see cref="Forward"/>;
/// the other inputs stay at rest.
/// </summary>
public sealed class ControlHub : Component
{
    /// <summary>Name of the object that carries the scene's one hub.</summary>
    public const string ObjectName = "gameScenario";

    /// <summary>Forward pedal input from 0 (no pedalling) to 1 (full effort).</summary>
    public float Forward { get; set; }

    /// <summary>Steering from −1 (left) to 1 (right); the kit's bikes ride straight.</summary>
    public float Steering { get; set; }

    /// <summary>Rider's lean from −1 (back) to 1 (forward).</summary>
    public float MassShift { get; set; }

    public bool Brake { get; set; }

    public bool Restart { get; set; }

    public bool Reverse { get; set; }

    /// <summary>The hub on the scene's object named <see cref="ObjectName"/>, or null.</summary>
    public static ControlHub? Find(Scene scene) => scene.Find(ObjectName)?.GetComponent<ControlHub>();
}
