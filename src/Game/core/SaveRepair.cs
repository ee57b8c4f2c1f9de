using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>Mends saves of older builds when it wakes: one giant skin too many unlocked, and a missing paired skin.</summary>
public sealed class SaveRepair : Behaviour
{
    protected override void Awake()
    {
        var save = SaveData.Instance;
        if (save.GetUnlockedCountOnType("giantSkin") == 10) save.SaveUnlockedCountOnType(9, "giantSkin");
        if (save.HasPurchasedItem(1000)) save.SaveItemPurchase(34);
    }
}
