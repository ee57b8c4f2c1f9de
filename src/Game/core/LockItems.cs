using System.Text.Json.Serialization;
using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

// One unlock level is one JSON file under assets/LockItems, named "LockItem N.json" (N = level + 2).
// Shape (every field optional; absent flags are false, amounts 0, icons empty):
// {
//   "grantData": {
//     "levelID": 4,                      // the stage this level unlocks
//     "stage": true, "weapon": false, "peopleSkin": false, "monsterSkin": false, "heroSkin": false,
//     "footballSkin": false, "decoration": false, "missions": false, "room": false,
//     "weaponAmount": 0, "peopleSkinAmount": 0, "monsterSkinAmount": 0, "heroSkinAmount": 0,
//     "footballSkinAmount": 0, "decorationAmount": 0, "missionAmount": 0, "roomAmount": 0,
//     "misteryBoxAmount": 0,             // item amounts are the new totals of unlocked items of that kind
//     "stageIcon": "stage_4", "weaponIcon": "", "peopleSkinIcon": "", "monsterSkinIcon": "",
//     "heroSkinIcon": "", "footballSkinIcon": "", "decorationIcon": "", "missionsIcon": "",
//     "roomIcon": "", "misteryBoxIcon": ""  // sprite names, resolved by the UI layer
//   }
// }
// Names match case-insensitively.

/// <summary>What one progress level grants: a new stage, higher unlocked counts, decorations, missions, the room.</summary>
public sealed class GrantData
{
    public int levelID;

    public bool stage;
    public bool weapon;
    public bool peopleSkin;
    public bool monsterSkin;
    public bool heroSkin;
    public bool footballSkin;
    public bool decoration;
    public bool missions;
    public bool room;

    public int weaponAmount;
    public int peopleSkinAmount;
    public int monsterSkinAmount;
    public int heroSkinAmount;
    public int footballSkinAmount;
    public int decorationAmount;
    public int missionAmount;
    public int roomAmount;
    public int misteryBoxAmount;

    public string? stageIcon;
    public string? weaponIcon;
    public string? peopleSkinIcon;
    public string? monsterSkinIcon;
    public string? heroSkinIcon;
    public string? footballSkinIcon;
    public string? decorationIcon;
    public string? missionsIcon;
    public string? roomIcon;
    public string? misteryBoxIcon;
}

/// <summary>The unlock asset of one progress level.</summary>
public sealed class LockItems : INamedResource
{
    public const string Folder = "LockItems";
    public const string NamePrefix = "LockItem ";

    public const string STAGE_ID = "stage_id";
    public const string WEAPON_ID = "weapon_id";
    public const string PEOPLE_SKIN_ID = "peopleSkin_id";
    public const string MONSTER_SKIN_ID = "monsterSkin_id";
    public const string HERO_SKIN_ID = "heroSkin_id";
    public const string FOOTBALL_SKIN_ID = "footballSkin_id";
    public const string DECORATION_ID = "decoration_id";
    public const string MISSIONS_ID = "missions_id";
    public const string ROOM_ID = "room_id";

    public GrantData grantData = new();

    /// <summary>The asset's name ("LockItem 2" ...), taken from its file name.</summary>
    [JsonIgnore]
    public string ResourceName { get; set; } = "";

    /// <summary>N of an asset named "LockItem N"; -1 for any other name.</summary>
    public static int LevelNumber(string? name)
    {
        if (name == null || !name.StartsWith(NamePrefix, StringComparison.Ordinal)) return -1;
        var digits = name.AsSpan(NamePrefix.Length);
        if (digits.Length == 0) return -1;
        foreach (char c in digits)
            if (c < '0' || c > '9') return -1;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>One granted entry of a level.</summary>
    public sealed class Data
    {
        public string ID = "";
        public string? icon;
        public int amount;
        public int stageID;

        public Data() { }

        public Data(string id, string? icon, int amount, int stageID = 0)
        {
            ID = id;
            this.icon = icon;
            this.amount = amount;
            this.stageID = stageID;
        }
    }

    /// <summary>The level's entries in grant order; the stage entry only while the player has not reached it.</summary>
    public List<Data> PrepareData()
    {
        var g = grantData ?? new GrantData();
        var list = new List<Data>(9);
        if (g.stage && GameData.ReadPlayerStage() < g.levelID) list.Add(new Data(STAGE_ID, g.stageIcon, 0, g.levelID));
        if (g.weapon) list.Add(new Data(WEAPON_ID, g.weaponIcon, g.weaponAmount));
        if (g.peopleSkin) list.Add(new Data(PEOPLE_SKIN_ID, g.peopleSkinIcon, g.peopleSkinAmount));
        if (g.monsterSkin) list.Add(new Data(MONSTER_SKIN_ID, g.monsterSkinIcon, g.monsterSkinAmount));
        if (g.heroSkin) list.Add(new Data(HERO_SKIN_ID, g.heroSkinIcon, g.heroSkinAmount));
        if (g.footballSkin) list.Add(new Data(FOOTBALL_SKIN_ID, g.footballSkinIcon, g.footballSkinAmount));
        if (g.decoration) list.Add(new Data(DECORATION_ID, g.decorationIcon, g.decorationAmount));
        if (g.missions) list.Add(new Data(MISSIONS_ID, g.missionsIcon, g.missionAmount));
        if (g.room) list.Add(new Data(ROOM_ID, g.roomIcon, g.roomAmount));
        return list;
    }
}
