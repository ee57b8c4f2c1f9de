using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Effects;

/// <summary>
/// Goins flying into the goin counter. The advert's reward is saved before the fly-in starts, so the counter
/// rolls from the balance before it up to the saved balance. The missions screen uses it through
/// <see cref="IGoinFlyIn"/> and does its own paying on arrival.
/// </summary>
public sealed class GoinCollectionVfx : FlyInVfx, IGoinFlyIn
{
    public const int AdvertGoins = 100;

    public Text? goinText;

    private Action? arrived;
    private Routine? counting;

    /// <summary>The fly-in of the advert's 100 goins, which are already saved.</summary>
    public void PlayGoinCollectVfx()
    {
        Fly(-1f);
        arrived = null;
    }

    public void Spread(Vector3 from, int amount, Action arrived)
    {
        if (vfxImageParent == null) { arrived(); return; }
        vfxImageParent.Transform.Position = new Vector3(from.X, from.Y, 0f);
        Fly(-1f);
        this.arrived = arrived;
    }

    protected override void OnCutShort() => Arrive();

    protected override void OnLanded()
    {
        if (arrived != null) { Arrive(); return; }
        int saved = StoredValues.IntOrWrite(GameData.GOIN, 0);
        StopRoutine(counting);
        counting = StartRoutine(CountTo(goinText, saved - AdvertGoins, saved));
    }

    private void Arrive()
    {
        var callback = arrived;
        arrived = null;
        callback?.Invoke();
    }
}
