/*
 * Steps a quiet runtime three times; FrameCount reads 2, so the first frame is number 0.
 */
using Carrom.Engine;

namespace Carrom.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void A_runtime_steps_frames()
    {
        var r = new Runtime(new RuntimeOptions { LogToConsole = false });
        r.Step(3);
        Assert.Equal(2, r.Time.FrameCount);
    }
}
