using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Effects;

/// <summary>
/// The particle switchboard: each character carries its own punch, red-hit and stun effects (children named
/// "_punchVfx", "_redHitVfx", "_stunVfx" under its root); level-wide effects live on this object.
/// </summary>
public sealed class VfxManager : Singleton<VfxManager>
{
    public const string PunchVfxName = "_punchVfx";
    public const string RedHitVfxName = "_redHitVfx";
    public const string StunVfxName = "_stunVfx";

    public const int MinRoomBreakParticles = 30, MaxRoomBreakParticles = 50;

    public ParticleSystem? weaponDestructionVfx;
    private static readonly Color4 WeaponDestructionColor = new(0.55f, 0.4f, 0.25f, 1f);

    /// <summary>The scene's coin fly-in, started by room rewards.</summary>
    public GlobalCoinVfx? coinVfx;

    /// <summary>The room's breaks and hits: a decoration piece, the practice dummy and a light hit.</summary>
    public ParticleSystem? destructionVfx, dummyVfx, yellowHit;

    /// <summary>Pays a room reward once its coins land; without a room it adds to the saved coins.</summary>
    public Action<int>? GrantCoins;

    private Action<int>? grantCoins;

    private readonly Dictionary<Brain, CharacterEffects> effects = new();

    private sealed class CharacterEffects
    {
        public ParticleSystem? Punch, RedHit, Stun;
    }

    // the weapons' burst is made with the level, so the first weapon to spawn or break makes nothing
    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance && (weaponDestructionVfx == null || weaponDestructionVfx.IsDestroyed))
            weaponDestructionVfx = CreateBurst(GameObject, "WeaponDestructionVfx", WeaponDestructionColor, 24);
    }

    protected override void Start()
    {
        base.Start();
        // find every character's effects once, before the first punch needs them
        var finder = BrainFinder.InstanceOrNull;
        if (finder == null) return;
        var brains = finder.AvailableBrains;
        for (int i = 0; i < brains.Count; i++) For(brains[i]);
    }

    public void PlayPunchVfx(Brain? puncher, Vector3 point) => PlayAt(For(puncher)?.Punch, point);

    public void PlayRedHitVfx(Brain? puncher, Vector3 point) => PlayAt(For(puncher)?.RedHit, point);

    /// <summary>Stars over the head of a knocked-down character; the source is the one its dizzy sound plays on.</summary>
    public void RestrictStunVfx(Brain? brain, bool active, AudioSource? source)
    {
        var stun = For(brain)?.Stun;
        if (stun == null) return;
        if (active) stun.Play();
        else stun.Stop(true, true);
    }

    public void PlayWeaponDestructionVfx(Vector3 position)
    {
        if (weaponDestructionVfx == null || weaponDestructionVfx.IsDestroyed) weaponDestructionVfx = CreateBurst(GameObject, "WeaponDestructionVfx", WeaponDestructionColor, 24);
        PlayAt(weaponDestructionVfx, position);
    }

    /// <summary>The crusher's own burst, moved over the crushed character at the height the crusher gave it.</summary>
    public void PlayCrusherVfx(Vector3 position, ParticleSystem? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        effect.Transform.Position = new Vector3(position.X, effect.Transform.Position.Y, position.Z);
        effect.Play();
    }

    /// <summary>A room piece broke: its coins fly to the counter and pieces spray from where it stood.</summary>
    public void PlayRoomSystemDestructionVfx(Vector3 position, int coins) => RoomBreak(destructionVfx, position, coins);

    public void PlayDummyTargetVfx(Vector3 position, int coins) => RoomBreak(dummyVfx, position, coins);

    public void PlayRoomYellowHit(Vector3 position)
    {
        if (yellowHit == null || yellowHit.IsDestroyed) return;
        yellowHit.Transform.Position = position;
        yellowHit.Emit(1);
    }

    /// <summary>A brain made after the level started (the revive clone) gets its own effects, not its original's.</summary>
    public void RegisterPlayerCloneVfx(Brain? cloneBrain)
    {
        if (cloneBrain == null || cloneBrain.IsDestroyed) return;
        effects.Remove(cloneBrain);
        For(cloneBrain);
    }

    /// <summary>True once the switchboard has looked up <paramref name="brain"/>'s own effects.</summary>
    public bool HasEffectsOf(Brain? brain) => brain != null && effects.ContainsKey(brain);

    private void RoomPay(int coins)
    {
        if (GrantCoins != null) GrantCoins(coins);
        else SaveCoins(coins);
    }

    /// <summary>Adds to the saved coin balance.</summary>
    public static void SaveCoins(int coins) =>
        Engine.Storage.PlayerPrefs.SetInt(SaveData.SCORED_COINS, StoredValues.IntOrWrite(SaveData.SCORED_COINS, 0) + coins);

    private void RoomBreak(ParticleSystem? burst, Vector3 position, int coins)
    {
        grantCoins ??= RoomPay;
        if (coinVfx != null && !coinVfx.IsDestroyed) coinVfx.SpreadCoins(false, grantCoins, coins, position);
        else if (coins != 0) RoomPay(coins);
        if (burst == null || burst.IsDestroyed) return;
        burst.Transform.Position = position;
        burst.Emit(GameRandom.Range(MinRoomBreakParticles, MaxRoomBreakParticles));
    }

    private static void PlayAt(ParticleSystem? system, Vector3 point)
    {
        if (system == null || system.IsDestroyed) return;
        system.Transform.Position = point;
        system.Emit(system.MaxParticles > 16 ? 16 : system.MaxParticles);
    }

    private CharacterEffects? For(Brain? brain)
    {
        if (brain == null || brain.IsDestroyed) return null;
        if (effects.TryGetValue(brain, out var found)) return found;
        var root = brain.Transform.Parent ?? brain.Transform;
        var e = new CharacterEffects
        {
            Punch = root.FindDeep(PunchVfxName)?.GetComponent<ParticleSystem>(),
            RedHit = root.FindDeep(RedHitVfxName)?.GetComponent<ParticleSystem>(),
            Stun = root.FindDeep(StunVfxName)?.GetComponent<ParticleSystem>(),
        };
        effects[brain] = e;
        return e;
    }

    /// <summary>A one-shot burst of small cubes, for a character's hit effects and level-wide breaks.</summary>
    public static ParticleSystem CreateBurst(GameObject parent, string name, Color4 color, int max)
    {
        var go = new GameObject(name, parent.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.RateOverTime = 0f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.1f;
        ps.StartSpeedMin = 1.5f;
        ps.StartSpeedMax = 4f;
        ps.StartLifetimeMin = 0.25f;
        ps.StartLifetimeMax = 0.45f;
        ps.StartSizeMin = 0.06f;
        ps.StartSizeMax = 0.14f;
        ps.StartColor = color;
        ps.StartColorAlt = Color4.White;
        ps.GravityModifier = 0.6f;
        ps.MaxParticles = max;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeStart = color;
        ps.ColorOverLifetimeEnd = new Color4(color.R, color.G, color.B, 0f);
        ps.EndSizeMultiplier = 0.3f;
        return ps;
    }
}
