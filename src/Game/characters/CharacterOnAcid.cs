/*
 * Counts how long the character has acid beneath it, using a sphere cast down each update. While
 * the cast hits, the time grows, Show turns it into a coloured number on the label, and passing
 * the limit splits the brain's character once. The first miss clears the time, so only unbroken
 * contact counts.
 */
using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Characters;

/// <summary>Times a character standing on acid, shows the countdown above it and splits it in half at the end.</summary>
public sealed class CharacterOnAcid : Behaviour, IUpdate
{
    public static readonly Color4 Green = Color4.FromHex("#6CE05A"), Yellow = Color4.FromHex("#F8D23F"), Red = Color4.FromHex("#F2465A");
    private static readonly string[] Numbers = { "3", "2", "1", "0" };

    public LayerMask AcidMask = new(1 << GameLayers.Acid);
    public Brain? myBrain;
    public RaycastHit hit;
    public float timer;
    public float timeForAcidToWork = 3.1f;
    public TextLabel3D? Timer;
    public int timerText = -1;
    public bool split;

    protected override void Start()
    {
        myBrain ??= BrainFinder.FindBrain(GameObject);
        Timer ??= GetComponentInChildren<TextLabel3D>();
    }

    public void Update()
    {
        // Returning here freezes the count: neither the time nor the label is cleared.
        if (myBrain == null || myBrain.Dead || myBrain.Jointed || GameEvents.Instance.RoundIsOver) return;
        var origin = myBrain.Transform.Position + new Vector3(0f, 4f, 0f);
        if (Physics.SphereCast(origin, 0.15f, -Vector3.UnitY, out hit, float.PositiveInfinity, AcidMask.Value, QueryTriggerInteraction.Collide))
        {
            timer += Time.DeltaTime;
            int elapsed = (int)MathF.Floor(timer);
            // At a timer of 1.4 the elapsed second is 1, so the label shows 2 in yellow.
            Show(3 - elapsed, elapsed);
            // The limit of 3.1 lies just past the third second, so the 0 is shown briefly before
            // the split.
            if (timer > timeForAcidToWork && !split)
            {
                split = true;
                myBrain.SplitInHalf();
            }
        }
        else
        {
            timer = 0f;
            // No countdown number from 3 to 0 equals -1, so the next contact rewrites the emptied
            // label.
            timerText = -1;
            if (Timer != null) Timer.Text = "";
        }
    }

    private void Show(int number, int elapsed)
    {
        if (Timer == null) { timerText = number; return; }
        if (number != timerText)
        {
            timerText = number;
            Timer.Text = number >= 0 && number <= 3 ? Numbers[3 - number] : number.ToString(CultureInfo.InvariantCulture);
        }
        Timer.Color = number >= 3 ? Green : elapsed == 1 ? Yellow : Red;
    }

    /// <summary>Colour of the label for the number shown (what a player sees at each second).</summary>
    public Color4 LabelColor => Timer?.Color ?? Color4.White;
}
