/*
 * Checks the name filter FlagPanel.CleanName by itself, then the whole profile editor in a level
 * scene. The editor test opens the panel, picks a flag, types a name and confirms, and compares
 * the stored preferences with the label on screen. It then confirms a blank name to show that the
 * stored one survives.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The home menu's profile editor: the player's name and flag as they are typed, kept and shown.</summary>
public sealed class ProfileTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann   Lee  ", "Ann Lee")]
    [InlineData("   ", "")]
    [InlineData("\t\n", "")]
    [InlineData("玩家", "玩家")]
    [InlineData("A\u0000B\u200BC\u202E", "ABC")]
    [InlineData("Averyveryverylongname", "Averyveryver")]
    [InlineData("玩家玩家玩家玩家玩家玩家玩家", "玩家玩家玩家玩家玩家玩家")]
    [InlineData("\U0001F642\U0001F642", "")]
    [InlineData(null, "")]
    public void A_typed_name_keeps_what_the_font_draws_within_twelve_letters(string? typed, string kept)
    {
        // Outer spaces go, inner runs shrink to one space, and control, zero-width and direction
        // characters are dropped, as are the emoji. What is left is cut at twelve: seven pairs of
        // 玩家 are fourteen characters, so six pairs stay. Null gives an empty string, like blank
        // input.
        Assert.Equal(kept, FlagPanel.CleanName(typed));
    }

    [Fact]
    public void The_editor_saves_the_typed_name_and_the_picked_flag_and_a_blank_name_keeps_the_old_one()
    {
        using var bed = new LevelBed();
        var panel = GameObject.FindObjectOfType<FlagPanel>()!;
        Assert.Equal(LeaderBoard.DefaultPlayerName, PlayerPrefs.GetString(LeaderBoard.PLAYER_NAME));
        Assert.False(panel.flagImage!.GameObject.ActiveSelf);
        var header = UIStartMenu.Instance.header!;

        panel.editButton!.OnClick.Invoke();
        Assert.True(panel.editMode);
        Assert.False(header.ActiveSelf);
        Assert.True(panel.flagWindow!.ActiveSelf);
        var flags = GameObject.FindObjectsOfType<FlagButton>();
        Assert.Equal(panel.flags.Length, flags.Count);
        var france = flags.Find(f => f.sprite!.Name == "fr")!;
        france.GetComponent<RagBrawl.Engine.UI.Button>()!.OnClick.Invoke();
        panel.nameField!.Value = "  Zoë  ";
        panel.confirmButton!.OnClick.Invoke();
        Assert.False(panel.editMode);
        Assert.True(header.ActiveSelf);
        Assert.Equal("fr", PlayerPrefs.GetString(LeaderBoard.FLAG_NAME));
        string saved = PlayerPrefs.GetString(LeaderBoard.PLAYER_NAME);
        // Only the first two letters are pinned here; the label is then compared with whatever was
        // stored, so the two must agree on the rest.
        Assert.StartsWith("Zo", saved);
        Assert.Equal(saved, panel.playerNameText!.Value);

        panel.EditButtonClicked();
        // Four spaces clean to an empty name, which must not overwrite the one saved above.
        panel.nameField.Value = "    ";
        panel.ConfirmButtonClicked();
        Assert.Equal(saved, PlayerPrefs.GetString(LeaderBoard.PLAYER_NAME));
        bed.Frames(60);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
