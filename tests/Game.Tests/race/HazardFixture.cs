/*
 * Builds the small world shared by the hazard and alarm tests, and exposes its objects so that
 * tests can move the player and read the results. The constructor resets the race state, fills the
 * scene in a callback and runs one frame of zero length, so components have started before the
 * first step although no time has passed. After that, time moves only when a test calls Steps,
 * Seconds or the world itself.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.race;

/// <summary>
/// A bare scene: a "Player" object placed by the test, one hazard 40 units off the course heading +z
/// with an "enemy" trigger car and its own sound, an activation point at the crossing, and an alarm.
/// </summary>
internal sealed class HazardFixture
{
    public const float Step = 0.02f;

    public HazardFixture(Action<train_traffic>? setUp = null, Vector3? playerAt = null, bool alarmEnabled = true)
    {
        RaceState.Reset();
        World = new GameWorld();
        World.Scenes.OpenNew("crossing", s =>
        {
            // By default the player stands 200 units away, well outside the alarm's range of 30.
            Player = s.CreateObject("player", playerAt ?? new Vector3(-200, 1, 0));
            Player.Tag = Tags.Player;
            Crossing = s.CreateObject("crossing", new Vector3(0, 0, 0));
            var hazard = s.CreateObject("train", Start);
            hazard.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, CanSleep = false });
            Sound = hazard.AddComponent(new AudioSource { Clip = SoundBank.TrainRumble, Loop = true });
            var car = s.CreateObject("car", hazard);
            car.Tag = Tags.Enemy;
            car.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 3, 8) });
            var hidden = s.CreateObject("spare", hazard);
            hidden.AddComponent(new BoxCollider { IsTrigger = true });
            // An inactive child beside the active car, so the hazard has a part that is switched
            // off from the outset.
            hidden.SetActive(false);
            Traffic = new train_traffic { speed = 10, restart_time = 6, haveAudioAttached = true, distanceSource = Crossing.Transform };
            // Runs before the component is added, so a test's settings replace the defaults above
            // in time for its start.
            setUp?.Invoke(Traffic);
            hazard.AddComponent(Traffic);

            var alarm = s.CreateObject("alarm", new Vector3(0, 0, 4));
            Bell = alarm.AddComponent(new AudioSource { Clip = SoundBank.CrossingBell, Loop = true });
            Light1 = s.CreateObject("l1", alarm).AddComponent(new Light { Enabled = false });
            Light2 = s.CreateObject("l2", alarm).AddComponent(new Light { Enabled = false });
            Alarm = alarm.AddComponent(new train_alarm { light1 = Light1, light2 = Light2, Enabled = alarmEnabled });
        });
        World.Frame(0);
    }

    public static readonly Vector3 Start = new(0, 0, -40);

    public GameWorld World { get; }

    /// <summary>
    /// Assigned inside the scene callback, which is why this and the properties below need a
    /// private setter and begin as null; they are filled by the time the constructor returns.
    /// </summary>
    public GameObject Player { get; private set; } = null!;

    public GameObject Crossing { get; private set; } = null!;

    public train_traffic Traffic { get; private set; } = null!;

    public AudioSource Sound { get; private set; } = null!;

    public AudioSource Bell { get; private set; } = null!;

    public Light Light1 { get; private set; } = null!;

    public Light Light2 { get; private set; } = null!;

    public train_alarm Alarm { get; private set; } = null!;

    public Vector3 HazardPosition => Traffic.Transform.Position;

    /// <summary>Runs physics steps, one 0.02 s frame each.</summary>
    public void Steps(int n) => World.Frames(n, Step);

    /// <summary>
    /// Rounds because a division such as 3.5 / 0.02 can land just under its whole number, 175, and
    /// cutting off the fraction would lose a step.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Step));
}
