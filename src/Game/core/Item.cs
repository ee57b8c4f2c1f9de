namespace RagBrawl.Game.Core;

/// <summary>
/// The kind of a catalogue item. The member names are written into saved keys
/// ("TypeUnlockedCount" + name), so they must never be renamed.
/// </summary>
public enum Item
{
    none = 0,
    solidSkin = 1,
    giantSkin = 2,
    peopleSkin = 3,
    exoticPeople = 4,
    weapon = 5,
    footballist = 6,
}

/// <summary>Which shop action a record belongs to: skins are worn, accessories (weapons) are held.</summary>
public enum ShopCategory
{
    None = 0,
    Skin = 1,
    Accessory = 2,
}
