using System.Globalization;
using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>
/// One row of a leaderboard list. The labels are plain text for now; the leaderboard screens bind them to
/// their canvas labels.
/// </summary>
public sealed class Record : Behaviour
{
    public string scoreText = "";
    public string rankText = "";
    public string fakeNameText = "";

    /// <summary>The flag picture's name; empty until a flag is given.</summary>
    public string? flagImage;

    /// <summary>The flag is shown at the picture's natural size once one is given.</summary>
    public bool flagAtNativeSize;

    public int rank;

    public void SetRecodInfo(int score, int rank, string name, string? flag)
    {
        this.rank = rank;
        scoreText = score.ToString(CultureInfo.InvariantCulture);
        rankText = RankLabel(rank);
        fakeNameText = name ?? "";
        if (!string.IsNullOrEmpty(flag))
        {
            flagImage = flag;
            flagAtNativeSize = true;
        }
    }

    public void ChangeRank()
    {
        rank++;
        rankText = RankLabel(rank);
    }

    public string GetRankText() => rankText;

    public string GetScoreText() => scoreText;

    private static string RankLabel(int rank) => "# " + rank.ToString(CultureInfo.InvariantCulture);
}
