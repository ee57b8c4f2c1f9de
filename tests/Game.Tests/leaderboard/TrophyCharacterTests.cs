/*
 * Lets the player climb to place one and checks the character shown with the trophy on the
 * congratulation panel: a copy for the starting skin, and none for the other number, without an
 * exception in either case.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Tests.leaderboard;

public sealed class TrophyCharacterTests
{
    [Theory]
    [InlineData(SaveData.StartingSkin, true)]
    [InlineData(987, false)]
    public void Reaching_place_one_puts_the_current_skin_with_the_trophy_on_the_congratulation(int skin, bool copied)
    {
        using var bed = new BoardBed(true, () =>
        {
            // With 140 won rounds a win gains 5 places, so place 3 is enough to reach place 1 and
            // open the congratulation.
            PlayerPrefs.SetInt(GameData.PLAYER_RANK, 3);
            PlayerPrefs.SetInt(GameData.PLAYER_REAL_RANK, 1497);
            PlayerPrefs.SetInt(GameData.WON_ROUNDS, 140);
            PlayerPrefs.SetInt(SaveData.CURRENT_SKIN, skin);
        });
        bed.Until(() => BoardBed.Shown(bed.Board.thanksButton));
        Assert.True(bed.Panels.congratPanel!.ActiveSelf);
        var trophy = bed.Board.uiTrophyCharacter!;
        Assert.Equal(copied, trophy.Copy != null);
        if (copied)
        {
            Assert.Same(trophy.Copy, bed.Panels.congratCharacter);
            Assert.True(trophy.Copy!.ActiveInHierarchy);
            Assert.NotNull(trophy.Copy.GetComponent<Image>()!.Sprite);
            // The copy must share the parent of its anchor point, or it would not be laid out with
            // the panel.
            Assert.Same(trophy.CharacterPoint!.Transform.Parent, trophy.Copy.Transform.Parent);
        }
        else Assert.Null(bed.Panels.congratCharacter);
        // Another 60 frames give the shown copy time to run, so that an exception in its updates
        // is counted too.
        bed.Frames(60);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
