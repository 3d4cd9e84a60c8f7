/*
 * Checks the grace period after a stop signal. ForTest hands over the delay and the delayed
 * action, so the test runs the action itself without waiting.
 */
using PedalBridge.Desktop.Hosting;

namespace PedalBridge.Desktop.Tests.Hosting;

public sealed class StopRequestsTests
{
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, 143)]
    public void Signal_TheLoopDoesNotSeeWithinTheGrace_EndsTheProcess(bool loopLooks, int? exitStatus)
    {
        Action? watch = null;
        TimeSpan waited = default;
        int? exited = null;
        using var stop = StopRequests.ForTest((delay, action) => (waited, watch) = (delay, action), status => exited = status);
        Assert.False(stop.Requested);

        stop.Arrive(143);
        if (loopLooks)
        {
            // Reading Requested is what tells the watch that the loop has noticed.
            Assert.True(stop.Requested);
        }
        watch!();

        Assert.Equal(TimeSpan.FromSeconds(1), waited);
        Assert.Equal(exitStatus, exited);
    }
}
