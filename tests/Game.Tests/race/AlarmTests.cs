/*
 * Checks train_alarm through HazardFixture, which has already run one zero-length frame when a
 * test takes over. The alarm stands at (0, 0, 4) and the tests keep the player at that same z, so
 * the player's x alone gives the distance. Enabling the alarm rings its bell, while flashing is a
 * separate state that begins once the player is nearer than 30 units and lasts until the alarm is
 * disabled.
 */
using System.Numerics;

namespace PedalBridge.Game.Tests.race;

public class AlarmTests
{
    [Fact]
    public void Enabled_RingsTheBellAtOnce_LightsStayAsSetUntilThePlayerComes()
    {
        var f = new HazardFixture(playerAt: new Vector3(-40, 0, 4));

        f.Steps(30);

        Assert.True(f.Bell.IsPlaying);
        Assert.False(f.Alarm.Flashing);
        Assert.False(f.Light1.IsOn);
        Assert.False(f.Light2.IsOn);
    }

    [Fact]
    public void PlayerAlreadyNear_FlashesFromTheFirstFrame_LightsTakeTurnsEachRealSecond()
    {
        var f = new HazardFixture(playerAt: new Vector3(-29.9f, 0, 4));
        // The game clock stands still, as before the start button; the lights flash on real time.
        f.World.Clock.TimeScale = 0;

        f.World.Frame(1f / 60f);
        Assert.True(f.Alarm.Flashing);
        Assert.True(f.Light2.IsOn);
        Assert.False(f.Light1.IsOn);

        f.World.Frames(60, 1f / 60f);
        Assert.True(f.Light1.IsOn);
        Assert.False(f.Light2.IsOn);

        f.World.Frames(60, 1f / 60f);
        Assert.True(f.Light2.IsOn);
        Assert.False(f.Light1.IsOn);
    }

    [Fact]
    public void PlayerComingNear_StartsFlashingOnce_AndItKeepsFlashingWhenThePlayerLeaves()
    {
        // The limit itself counts as outside: at exactly 30 units the alarm stays dark, at 29 it
        // flashes.
        var f = new HazardFixture(playerAt: new Vector3(-30, 0, 4));
        f.Steps(5);
        Assert.False(f.Alarm.Flashing);

        f.Player.Transform.Position = new Vector3(-29, 0, 4);
        f.Steps(1);
        Assert.True(f.Alarm.Flashing);

        f.Player.Transform.Position = new Vector3(200, 0, 4);
        // 3.5 s is 175 steps, which ends about halfway between two swaps, so one lamp is lit
        // whichever turn it is.
        f.Seconds(3.5f);
        Assert.NotEqual(f.Light1.IsOn, f.Light2.IsOn);
    }

    [Fact]
    public void Disabled_StopsFlashing_ReEnabled_RingsAgainAndTestsThePlayerAfresh()
    {
        var f = new HazardFixture(playerAt: new Vector3(-5, 0, 4));
        f.Steps(3);
        Assert.True(f.Alarm.Flashing);

        f.Alarm.Enabled = false;
        // Silenced by hand, so that the ringing checked below can only come from enabling the
        // alarm again; no frame runs between the two.
        f.Bell.Stop();
        f.Seconds(2.5f);
        bool one = f.Light1.IsOn, two = f.Light2.IsOn;
        f.Seconds(2);
        Assert.Equal(one, f.Light1.IsOn);
        Assert.Equal(two, f.Light2.IsOn);

        f.Player.Transform.Position = new Vector3(-100, 0, 4);
        f.Alarm.Enabled = true;
        Assert.True(f.Bell.IsPlaying);
        Assert.False(f.Alarm.Flashing);
    }
}
