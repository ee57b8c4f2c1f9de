/*
 * Checks the frame rate figures gathered from single frame times in seconds, and the test that
 * tells software renderers from GPUs by their name.
 */
using RagBrawl.Engine.Hosting;

namespace RagBrawl.Engine.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void One_percent_low_is_the_rate_over_the_slowest_hundredth()
    {
        var stats = new FrameStats { SkipFirst = 2 };
        stats.Add(1.0);
        stats.Add(1.0); // start-up frames, left out
        for (int i = 0; i < 198; i++) stats.Add(0.010);
        stats.Add(0.050);
        stats.Add(0.050);

        Assert.Equal(200, stats.Count);
        Assert.Equal(200 / (198 * 0.010 + 0.1), stats.MeanFps, 1);
        // A hundredth of 200 frames is two, and the slowest two took 0.050 s each, hence 20 frames
        // per second.
        Assert.Equal(20.0, stats.OnePercentLowFps, 0);
    }

    [Fact]
    public void Few_frames_still_give_the_worst_one()
    {
        var stats = new FrameStats();
        // With no frames yet, both figures are 0 instead of a division by zero.
        Assert.Equal(0, stats.MeanFps);
        Assert.Equal(0, stats.OnePercentLowFps);
        stats.Add(0.020);
        stats.Add(0.040);
        // A hundredth of two frames is less than one, so the slowest single frame counts: 1 /
        // 0.040 = 25.
        Assert.Equal(25.0, stats.OnePercentLowFps, 0);
        stats.Add(5.0); // beyond the last bucket: counted there, not lost
        Assert.True(stats.OnePercentLowFps < 1);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_gpus(string? name, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(name));
}
