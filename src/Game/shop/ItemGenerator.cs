using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>Hands out weapons during a round; knows whether one is lying in the level.</summary>
public sealed class ItemGenerator : Singleton<ItemGenerator>
{
    public const float FirstDelay = 5f;
    public const float Interval = 3f;

    public bool weaponIsInGame;
    /// <summary>The catalogue template of the weapon to hand out.</summary>
    public ShopItem? WeaponToGenerate;
    public Vector3 SpawnPosition;
    public Transform? secondGeneratePoint;
    private bool generating;
    private readonly WeaponPool pool = new();

    public WeaponPool Pool => pool;

    protected override void Start()
    {
        SpawnPosition = Transform.Position;
        GameEvents.Instance.LevelStartEvent += StartGenerating;
        RoomManager.Instance?.WhenStarted(StartGenerating);
    }

    public void StartGenerating()
    {
        if (generating) return;
        generating = true;
        StartRoutine(GenerateLoop());
    }

    private IEnumerator GenerateLoop()
    {
        yield return new WaitForSeconds(FirstDelay);
        var interval = new WaitForSeconds(Interval);
        while (true)
        {
            Generate();
            yield return interval;
        }
    }

    public void Generate()
    {
        if (weaponIsInGame || WeaponToGenerate == null) return;
        pool.Take(WeaponToGenerate, SpawnPosition);
        VfxManager.Instance.PlayWeaponDestructionVfx(SpawnPosition);
        weaponIsInGame = true;
        if (secondGeneratePoint != null && !secondGeneratePoint.IsDestroyed)
        {
            pool.Take(WeaponToGenerate, secondGeneratePoint.Position);
            VfxManager.Instance.PlayWeaponDestructionVfx(secondGeneratePoint.Position);
        }
    }

    /// <summary>Builds, parked, the weapons the spawn points will hand out, while the level is being set up.</summary>
    public void WarmPool()
    {
        if (WeaponToGenerate != null) pool.Warm(WeaponToGenerate, secondGeneratePoint != null ? 2 : 1);
    }

    /// <summary>Puts a copy of the weapon straight into the player's hand.</summary>
    public LightObjectPhysics? GenerateStartingWeapon(Vector3 playerHandPos)
    {
        if (WeaponToGenerate == null) return null;
        var player = BrainFinder.Instance.playerBrain;
        var weapon = pool.Take(WeaponToGenerate, playerHandPos);
        if (player != null && weapon.rb != null) player.SetGrab(Grabbable.Light, weapon.rb, null);
        weaponIsInGame = true;
        MissionsReportListener.Instance.ReceiveReportOnMission(Mission.DailyStartWeapon);
        MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyStartWeapon);
        return weapon;
    }
}
