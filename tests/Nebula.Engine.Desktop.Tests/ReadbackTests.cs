namespace Nebula.Engine.Desktop.Tests;

[Collection("device")]
public sealed class ReadbackTests(DeviceFixture f)
{
    // Screenshots wait on MonoGame's own glFinish, found by name: a MonoGame update that moves it shows here.
    [Fact]
    public void Read_backs_can_wait_for_the_renderer()
    {
        Assert.NotNull(f.Renderer);
        Assert.True(GpuSync.Available, "MonoGame's glFinish was not found");
    }
}
