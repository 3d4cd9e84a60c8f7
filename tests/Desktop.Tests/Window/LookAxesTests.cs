/*
 * Checks how mouse movement in pixels becomes look axes, and that the orbit camera's default
 * speeds feel reasonable with them.
 */
using System.Numerics;
using PedalBridge.Desktop.Window;

namespace PedalBridge.Desktop.Tests.Window;

public sealed class LookAxesTests
{
    /// <summary>
    /// Both axes are pixels divided by the window height, times 40, with y flipped: 18 / 720 * 40 =
    /// 1, and 18 pixels down gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, -720, 720, 0, 40)]
    [InlineData(0, -360, 360, 0, 40)]
    [InlineData(720, 0, 720, 40, 0)]
    [InlineData(18, 18, 720, 1, -1)]
    public void LookAxes_AreScreenFractions_UpwardsPositive_WhateverTheWindowSize(float dx, float dy, int height, float axisX, float axisY)
    {
        var axes = RaylibInput.LookAxes(new Vector2(dx, dy), height);

        Assert.Equal(axisX, axes.X, 3);
        Assert.Equal(axisY, axes.Y, 3);
    }

    [Fact]
    public void OrbitDefaults_TurnAboutAQuarterDegreePerPixel_AndZoomOverSeveralNotches()
    {
        var camera = new Game.race.OffroadCameraController();
        // One pixel gives 40 / 720, about 0.056, so the accepted range holds for a MouseSpeed
        // between 1.8 and 9.
        float degreesPerPixel = RaylibInput.LookAxes(new Vector2(1, 0), 720).X * camera.MouseSpeed;
        float notchesForRange = (camera.MaxDistance - camera.MinDistance) / (RaylibInput.ScrollPerNotch * camera.MouseScrollSpeed);

        Assert.InRange(degreesPerPixel, 0.1f, 0.5f);
        Assert.InRange(notchesForRange, 5, 20);
    }
}
