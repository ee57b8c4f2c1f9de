using RagBrawl.Engine.Hosting;

namespace RagBrawl.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    [Theory]
    [InlineData(null, -1, 60)] // nobody asked: the host's usual pace
    [InlineData(null, 60, 60)] // the catalogue's start-up
    [InlineData(null, 30, 30)]
    [InlineData(null, 0, 0)]   // the game may lift the cap
    [InlineData(0, 60, 0)]     // a benchmark's uncapped host keeps running flat out
    [InlineData(120, 60, 120)]
    public void A_cap_given_to_the_host_wins_over_the_game_which_wins_over_the_default(int? host, int game, int expected) =>
        Assert.Equal(expected, FramePacer.FpsFor(host, game));

    [Fact]
    public void A_late_frame_is_made_up_by_the_next_so_the_cap_holds_on_average()
    {
        var pacer = new FramePacer(60);
        const double period = 1.0 / 60;
        double t = 0;
        // frames of 5 ms work; the fourth overslept by 6 ms
        for (int frame = 0; frame < 8; frame++)
        {
            t += 0.005;
            double wait = pacer.Delay(t, 60);
            t += wait + (frame == 3 ? 0.006 : 0);
        }
        // after the first frame's work, eight periods: the late one was absorbed, not added
        Assert.Equal(0.005 + 8 * period, t, 9);
    }

    [Fact]
    public void A_frame_more_than_a_period_late_starts_afresh_instead_of_hurrying_the_next()
    {
        var pacer = new FramePacer(60);
        const double period = 1.0 / 60;
        Assert.Equal(period, pacer.Delay(0, 60), 9);
        // a 100 ms hitch: the next frame still gets its whole period, not a burst of frames with no wait
        Assert.Equal(period, pacer.Delay(period + 0.1, 60), 9);
        Assert.Equal(period - 0.004, pacer.Delay(2 * period + 0.1 + 0.004, 60), 9);
    }

    [Fact]
    public void No_cap_never_waits() => Assert.Equal(0, new FramePacer(0).Delay(1.0, 0));
}
