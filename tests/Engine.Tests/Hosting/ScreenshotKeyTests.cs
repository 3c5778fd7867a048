using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class ScreenshotKeyTests
{
    [Fact]
    public void Presenting_WithNoShotAskedFor_AllocatesNothing()
    {
        // Called at the end of every window frame: steady frames must not allocate.
        var key = new ScreenshotKey();
        key.OnPresenting();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) key.OnPresenting();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
