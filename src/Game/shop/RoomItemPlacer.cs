/*
 * Keeps the room's furniture in step with the saved broken flags. Awake walks the child items
 * once, numbers the pieces, hides them and collects those of owned items; Start then lets
 * RoomManager run its timer and shows the collected pieces whose flag is not 1. While playing,
 * pieces call ReceiveDestructionReport as they break, and RoomManager calls ResetDestructionState
 * when the cool-down ends. The purchased lists hold what may be shown, the current lists what has
 * been shown.
 */
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Shop;

/// <summary>
/// The parent of every room item: gives each piece its id and prize, shows the pieces of owned items that are
/// not broken, books a break (the broken flag and the prize together) and brings everything back at a reset.
/// </summary>
public sealed class RoomItemPlacer : Singleton<RoomItemPlacer>
{
    public const string BROKEN_ROOM_ITEM = "brokenRoomItem";
    /// <summary>
    /// Added after each piece, and the counter runs on from item to item. With item 12 holding two
    /// destructible pieces and item 13 one, the ids are 12, 12.1 and 13.2. Saved keys are built
    /// from these ids, so changing the order of children or the number of pieces moves old flags to
    /// other pieces.
    /// </summary>
    public const float IdStep = 0.1f;

    public int[] currentPurchasedRoomItems = [];
    public readonly List<DestructibleRoomItem> currentDestructibleItems = new();
    public readonly List<GrabbableRoomItem> currentGrabbableItems = new();
    public readonly List<DestructibleRoomItem> purchasedDestructibleRoomItems = new();
    public readonly List<GrabbableRoomItem> purchGrabbableRoomItems = new();
    public float DestructibleRoomItemIdMult;
    public float GrabbableRoomItemIdMult;

    private readonly List<DestructibleRoomItem> destructibles = new();
    private readonly List<GrabbableRoomItem> grabbables = new();

    /// <summary>
    /// IdText rounds to seven digits, which hides the small float error of adding 0.1 repeatedly:
    /// 12.3 gives "brokenRoomItem12.3".
    /// </summary>
    public static string KeyOf(float id) => BROKEN_ROOM_ITEM + RoomManager.IdText(id);

    protected override void Awake()
    {
        base.Awake();
        // A duplicate stops here, before it can number or hide anything.
        if (!IsRegisteredInstance) return;
        var owned = SaveData.Instance.GetAllPurchasedRoomItems();
        currentPurchasedRoomItems = owned.ToArray();
        for (int c = 0; c < Transform.ChildCount; c++)
        {
            var itemObject = Transform.GetChild(c).GameObject;
            var item = itemObject.GetComponent<MagazineItem>();
            if (item == null) continue;
            bool isOwned = owned.Contains(item.UNIQUE_ID);
            destructibles.Clear();
            itemObject.GetComponentsInChildren(destructibles, true);
            foreach (var piece in destructibles)
            {
                piece.UniqueId = item.UNIQUE_ID + DestructibleRoomItemIdMult;
                DestructibleRoomItemIdMult += IdStep;
                piece.coinPrize = item.EachPrize;
                // Hidden until Start has read the flag; pieces of items that are not owned stay
                // hidden.
                piece.GameObject.SetActive(false);
                if (isOwned) purchasedDestructibleRoomItems.Add(piece);
            }
            grabbables.Clear();
            itemObject.GetComponentsInChildren(grabbables, true);
            foreach (var piece in grabbables)
            {
                piece.UniqueId = item.UNIQUE_ID + GrabbableRoomItemIdMult;
                GrabbableRoomItemIdMult += IdStep;
                piece.coinPrize = item.EachPrize;
                piece.GameObject.SetActive(false);
                if (isOwned) purchGrabbableRoomItems.Add(piece);
            }
            // Only the MagazineItem component is destroyed; its object still carries the pieces.
            GameObject.Destroy(item);
        }
    }

    protected override void Start()
    {
        // Must come before the flags are read: an expired cool-down clears them here, so the loops
        // below then show the pieces again.
        RoomManager.Instance?.CheckTimer();
        foreach (var piece in purchasedDestructibleRoomItems)
        {
            if (!ItemIsNotBroken(piece.UniqueId)) continue;
            currentDestructibleItems.Add(piece);
            piece.GameObject.SetActive(true);
        }
        foreach (var piece in purchGrabbableRoomItems)
        {
            if (!ItemIsNotBroken(piece.UniqueId)) continue;
            currentGrabbableItems.Add(piece);
            piece.GameObject.SetActive(true);
        }
    }

    public bool IsRoomItemPurchased(int itemId) => Array.IndexOf(currentPurchasedRoomItems, itemId) >= 0;

    public bool ItemIsNotBroken(float itemId)
    {
        // Only 1 means broken; the 0 written by a reset counts as whole.
        int flag = PlayerPrefs.GetInt(KeyOf(itemId));
        DebugLog.ShowLog("respawn : " + RoomManager.IdText(itemId), flag);
        return flag != 1;
    }

    /// <summary>Marks a piece broken; its prize reaches the saved coins in the same commit, so it is paid exactly once.</summary>
    public bool ReceiveDestructionReport(float itemId, int prize = 0)
    {
        string key = KeyOf(itemId);
        // A second report for the same id returns false and pays nothing until a reset writes 0.
        if (PlayerPrefs.GetInt(key) == 1) return false;
        PlayerPrefs.Transaction(() =>
        {
            PlayerPrefs.SetInt(key, 1);
            if (prize != 0) SaveData.Instance.SaveScoredCoins(SaveData.Instance.GetCurrentScoredCoins() + prize);
        });
        return true;
    }

    public void ResetDestructionState() => ResetDestructionState(false);

    /// <summary>
    /// With runtime false only the saved flags change, which is enough before Start has shown
    /// anything. With true the pieces in the scene are brought back as well.
    /// </summary>
    public void ResetDestructionState(bool runtime)
    {
        PlayerPrefs.Transaction(() =>
        {
            foreach (var id in currentPurchasedRoomItems) PlayerPrefs.SetInt(KeyOf(id), 0);
            foreach (var piece in purchGrabbableRoomItems) PlayerPrefs.SetInt(KeyOf(piece.UniqueId), 0);
            foreach (var piece in purchasedDestructibleRoomItems) PlayerPrefs.SetInt(KeyOf(piece.UniqueId), 0);
        });
        if (!runtime) return;
        foreach (var piece in purchasedDestructibleRoomItems)
        {
            if (!currentDestructibleItems.Contains(piece)) currentDestructibleItems.Add(piece);
            // Both tests are needed: a broken screen stays active, while a piece skipped by Start
            // is inactive without being Destroyed. A whole, visible piece keeps its present place.
            if (!piece.Destroyed && piece.GameObject.ActiveSelf) continue;
            piece.GameObject.SetActive(true);
            piece.Respawn();
        }
        foreach (var piece in purchGrabbableRoomItems)
        {
            if (!currentGrabbableItems.Contains(piece)) currentGrabbableItems.Add(piece);
            if (!piece.Destroyed && piece.GameObject.ActiveSelf) continue;
            piece.GameObject.SetActive(true);
            piece.Respawn();
        }
    }
}
