/*
 * Draws one leaderboard row from the data in a Record component. Create builds the row's elements
 * and puts the view and its record on the same object, leaving the texts empty and the flag
 * hidden. Set and ChangeRank pass the change to the record first and then call Refresh, which
 * copies the record's texts and flag to the screen. Code that changes the record directly has to
 * call Refresh itself for the row to follow.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>Shows a leaderboard <see cref="Record"/> on the canvas: place, flag, name and score.</summary>
public sealed class RecordView : Behaviour
{
    /// <summary>
    /// The spacing unit of a row: Create makes the face 10 shorter, so rows placed 100 apart show a
    /// gap of 10.
    /// </summary>
    public const float Height = 100f;
    public const float Width = 960f;

    public Record? record;
    public Text? rankText, nameText, scoreText;
    public Image? flagImage;

    /// <summary>
    /// Safe to repeat, as it overwrites what is shown; it does nothing without a record and skips
    /// any element that is not assigned.
    /// </summary>
    public void Refresh()
    {
        if (record == null) return;
        if (rankText != null) rankText.Value = record.rankText;
        if (nameText != null) nameText.Value = record.fakeNameText;
        if (scoreText != null) scoreText.Value = record.scoreText;
        if (flagImage != null)
        {
            // An empty flag name skips the load, since the path would otherwise end at the folder.
            var sprite = string.IsNullOrEmpty(record.flagImage) ? null : Resources.Load<Sprite>(GameSprites.FlagsFolder + "/" + record.flagImage);
            flagImage.Sprite = sprite;
            // Hides the flag when there is no sprite, and shows it again if a later refresh finds
            // one.
            flagImage.GameObject.SetActive(sprite != null);
        }
    }

    public void Set(int score, int rank, string name, string? flag)
    {
        record?.SetRecodInfo(score, rank, name, flag);
        Refresh();
    }

    public void ChangeRank()
    {
        record?.ChangeRank();
        Refresh();
    }

    /// <summary>A row under <paramref name="parent"/>, anchored to its top; the player's row is gold.</summary>
    public static RecordView Create(Transform parent, bool player)
    {
        var rt = UIFactory.CreateElement(player ? "PlayerRecord" : "Record", parent, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, Height - 10f));
        var face = player ? ScreenStyle.Gold : ScreenStyle.Cream;
        var ink = player ? ScreenStyle.Ink : ScreenStyle.Night;
        UIFactory.AddImage(rt, face, ImageShape.RoundedRectangle, 30f).RaycastTarget = false;
        var view = rt.GameObject.AddComponent<RecordView>();
        view.record = rt.GameObject.AddComponent<Record>();
        view.rankText = UIFactory.AddText(UIFactory.CreateElement("Rank", rt.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(200f, 80f), new Vector2(0f, 0.5f)),
            "", 42f, ink, TextAnchor.MiddleLeft);
        // Offsets run from the row's left edge: rank covers 30 to 230, the flag 240 to 318, and
        // the name starts at 350.
        var flag = UIFactory.CreateElement("Flag", rt.Transform, new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(78f, 52f), new Vector2(0f, 0.5f));
        view.flagImage = UIFactory.AddImage(flag, (Sprite?)null);
        view.flagImage.RaycastTarget = false;
        // Hidden until Refresh finds a sprite for it.
        flag.GameObject.SetActive(false);
        view.nameText = UIFactory.AddText(UIFactory.CreateElement("Name", rt.Transform, new Vector2(0f, 0.5f), new Vector2(350f, 0f), new Vector2(340f, 80f), new Vector2(0f, 0.5f)),
            "", 40f, ink, TextAnchor.MiddleLeft);
        // a player's own name is typed in: it shrinks, then is cut, rather than run into the score
        view.nameText.BestFit = true;
        view.nameText.MinSize = 26f;
        view.nameText.MaxSize = 40f;
        view.nameText.Truncate = true;
        view.scoreText = UIFactory.AddText(UIFactory.CreateElement("Score", rt.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(260f, 80f), new Vector2(1f, 0.5f)),
            "", 42f, ink, TextAnchor.MiddleRight);
        return view;
    }
}
