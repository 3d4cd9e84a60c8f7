using PedalBridge.Game.level;

namespace PedalBridge.Game.Tests.level;

public class FinishPanelTests
{
    [Theory]
    [InlineData(19.49, "19.5 s")]
    [InlineData(0, "0.0 s")]
    [InlineData(61.04, "61.0 s")]
    [InlineData(-1, "0.0 s")]
    [InlineData(double.NaN, "0.0 s")]
    [InlineData(double.PositiveInfinity, "0.0 s")]
    public void TimeText_ShowsTenthsOfASecond(double seconds, string text) => Assert.Equal(text, FinishPanel.TimeText(seconds));
}
