namespace RagBrawl.Game.Core;

/// <summary>The score of each of the 1500 leaderboard places, counted from the bottom (index 0 = score 0).</summary>
public static class ScoreData
{
    public const int Places = 1500;

    // Straight lines between these points, rounded to whole points; the last place stands apart.
    private static readonly (int index, int score)[] Anchors =
    {
        (0, 0),
        (500, 1350),
        (1000, 3695),
        (1250, 15240),
        (1400, 95979),
        (1498, 891397),
    };

    private const int TopScore = 1156814;

    public static readonly int[] scores = Build();

    private static int[] Build()
    {
        var table = new int[Places];
        for (int a = 0; a + 1 < Anchors.Length; a++)
        {
            var (i0, s0) = Anchors[a];
            var (i1, s1) = Anchors[a + 1];
            double step = (double)(s1 - s0) / (i1 - i0);
            for (int i = i0; i <= i1; i++)
                table[i] = (int)Math.Round(s0 + step * (i - i0), MidpointRounding.AwayFromZero);
        }
        table[Places - 1] = TopScore;
        return table;
    }
}
