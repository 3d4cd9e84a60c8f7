/*
 * Checks that FinishPanel.TimeText rounds to hundredths (19.496 gives 19.50), keeps 61.04 in plain
 * seconds, and turns negative, NaN or infinite input into zero.
 */
using PedalBridge.Game.level;

namespace PedalBridge.Game.Tests.level;

public class FinishPanelTests
{
    [Theory]
    [InlineData(19.49, "19.49 s")]
    [InlineData(19.496, "19.50 s")]
    [InlineData(0, "0.00 s")]
    [InlineData(61.04, "61.04 s")]
    [InlineData(-1, "0.00 s")]
    [InlineData(double.NaN, "0.00 s")]
    [InlineData(double.PositiveInfinity, "0.00 s")]
    public void TimeText_ShowsHundredthsOfASecond(double seconds, string text) => Assert.Equal(text, FinishPanel.TimeText(seconds));
}
