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
}
