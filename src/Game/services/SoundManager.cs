/*
 * Plays the game's sounds and keeps the listener on the level's player. Awake builds, for the
 * registered manager, an audio source per named sound, the clip pools and three movable 3D
 * sources, then subscribes to scene loads. Each load drops the sources of vanished scenes and,
 * when the scene has a player, moves the listener there and applies the saved mute. Game code
 * calls the Play methods, which stay silent when a source is null or a pool is empty.
 * SoundLibrary.Install has to run before Awake, which loads the clips it registers.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

/// <summary>
/// The persistent sound service: the named sounds, the pools of variant clips, 3D sources for hits,
/// throws and deaths, the listener on the player's character and the master mute from "SOUND".
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>
    /// Preference key shared with the settings toggle: 1 is on, other numbers are off, and a
    /// missing value reads as 1.
    /// </summary>
    public const string SOUND = "SOUND";
    public const string DIR_PUNCH = "_SFX/GamePunch";
    public const string DIR_SPRING_TRAP = "_SFX/SpringTrap";
    public const string DIR_SPRING_BOOST = "_SFX/SpringBoost";
    public const string DIR_FALL_GROUND = "_SFX/FallingGround";
    public const string DIR_WEAPON_HIT = "_SFX/WeaponHit";
    public const string DIR_CHAR_THROW = "_SFX/CharacterThrow";
    public const string DIR_JUICY_DEATH = "_SFX/JuicyDeath";

    // One per runtime thread, like the scene singletons, so side-by-side test runs keep their own.
    public static SoundManager? instance { get => Persistent<SoundManager>.Instance; set => Persistent<SoundManager>.Instance = value; }

    /// <summary>
    /// Order matters, because PlayOneShot addresses entries by position. A list filled before Awake
    /// is kept; an empty one is replaced by the default list.
    /// </summary>
    public List<Sounds> soundsArray = new();
    public MixerGroups? MixerGroups;
    public List<ISoundSource> SoundSources = new();
    public AudioSource? OneShotSource;
    public List<AudioClip> punchClipPool = new();
    public List<AudioClip> springTrapPool = new();
    public List<AudioClip> springBoostPool = new();
    public List<AudioClip> fallGroundPool = new();
    public List<AudioClip> weaponHitPool = new();
    public List<AudioClip> charThrowPool = new();
    public List<AudioClip> juicyDeathPool = new();
    public int punchClipIndex;
    public int weaponHitClipIndex;
    public AudioSource? weaponHitSource;
    public AudioSource? charThrowSource;
    public AudioSource? juicyDeathSource;
    public AudioListener? currentListener;
    public int soundState;
    /// <summary>
    /// Both distances are copied into a source when it is configured; a later change reaches only
    /// sources configured after it.
    /// </summary>
    public float minDistance = 1f;
    public float maxDistance = 20f;

    private Runtime? runtime;

    protected override void Awake()
    {
        // A manager that is refused registration stops here, with no sources and no subscription.
        if (!Persistent.Register(this)) return;
        MixerGroups ??= GetComponent<MixerGroups>() ?? GameObject.AddComponent<MixerGroups>();
        if (soundsArray.Count == 0) soundsArray = SoundLibrary.DefaultSoundList();
        foreach (var entry in soundsArray)
        {
            var src = GameObject.AddComponent<AudioSource>();
            src.Clip = entry.Clip;
            src.Volume = entry.Volume;
            src.Pitch = entry.Pitch;
            src.PlayOnAwake = entry.PlayOnCreate;
            src.Loop = entry.loop;
            MixerGroups.SetMixer(MixerGroups.SoundType.effect, src);
            entry.Source = src;
        }
        OneShotSource = GameObject.AddComponent<AudioSource>();
        MixerGroups.SetMixer(MixerGroups.SoundType.effect, OneShotSource);

        punchClipPool = Load(DIR_PUNCH);
        springTrapPool = Load(DIR_SPRING_TRAP);
        springBoostPool = Load(DIR_SPRING_BOOST);
        fallGroundPool = Load(DIR_FALL_GROUND);
        weaponHitPool = Load(DIR_WEAPON_HIT);
        charThrowPool = Load(DIR_CHAR_THROW);
        juicyDeathPool = Load(DIR_JUICY_DEATH);

        weaponHitSource = CreateSpatialChild("weaponHitSourceObj", 1f);
        charThrowSource = CreateSpatialChild("charThrowSourceObj", 0.5f);
        juicyDeathSource = CreateSpatialChild("juicyDeathSourceObj", 1f);

        // The runtime is kept so that OnDestroy unsubscribes from the same one. Subscribing last
        // means no scene load is handled before the sources and pools exist.
        runtime = Runtime.Current;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // A refused duplicate must not clear the instance, which belongs to the registered
        // manager.
        if (!ReferenceEquals(instance, this)) return;
        if (runtime != null) runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    private static List<AudioClip> Load(string folder) => new(Resources.LoadAll<AudioClip>(folder));

    private AudioSource CreateSpatialChild(string name, float volume)
    {
        var go = new GameObject(name, Transform);
        var src = go.AddComponent<AudioSource>();
        src.Volume = volume;
        MakeSpatial(src);
        return src;
    }

    private void MakeSpatial(AudioSource src)
    {
        src.SpatialBlend = 1f;
        src.RolloffMode = RolloffMode.Linear;
        src.MinDistance = minDistance;
        src.MaxDistance = maxDistance;
        MixerGroups?.SetMixer(MixerGroups.SoundType.effect, src);
    }

    /// <summary>
    /// Without a tagged player the listener, soundState and mute stay as they were; only gone
    /// sources are dropped.
    /// </summary>
    private void OnSceneLoaded(Scene scene)
    {
        DropGoneSources();
        // the scene has just been built: its player is the object tagged "Player"
        var player = FindTaggedPlayer(scene);
        if (player == null) return;
        MoveListenerTo(player, scene);
        soundState = PlayerPrefs.GetInt(SOUND, 1);
        MixerGroups?.RestrictMaster(soundState == 1);
    }

    /// <summary>Puts the one listener on <paramref name="character"/> (a level's player, or the revived one).</summary>
    public void MoveListenerTo(GameObject character) => MoveListenerTo(character, character.Scene);

    private void MoveListenerTo(GameObject character, Scene scene)
    {
        // The old listener goes first and the new one is added last, so the sweep between them
        // cannot remove it. The sweep skips the old one, already destroyed here, and the listeners
        // of other scenes.
        if (currentListener.IsAlive()) GameObject.Destroy(currentListener);
        foreach (var own in GameObject.FindObjectsOfType<AudioListener>())
            if (own.GameObject.Scene == scene && !ReferenceEquals(own, currentListener)) GameObject.Destroy(own);
        currentListener = character.AddComponent<AudioListener>();
    }

    /// <summary>Configures a subscriber's source as a 3D effects source and keeps it.</summary>
    public void AcceptSubscribtion(ISoundSource subscriber)
    {
        if (subscriber?.source == null) return;
        MakeSpatial(subscriber.source);
        SoundSources.Add(subscriber);
    }

    // Subscribers belong to their scene: once it is gone, holding them would keep every old level in memory.
    private void DropGoneSources()
    {
        // Runs backwards, because RemoveAt shifts the later entries down and a forward loop would
        // skip one.
        for (int i = SoundSources.Count - 1; i >= 0; i--)
            if (!SoundSources[i].source.IsAlive()) SoundSources.RemoveAt(i);
    }

    /// <summary>
    /// True lets sound through, false mutes. Neither soundState nor the saved preference changes,
    /// so the next scene with a player applies the saved choice again.
    /// </summary>
    public void RestrictSounds(bool active) => MixerGroups?.RestrictMaster(active);

    public void Play(string name)
    {
        foreach (var s in soundsArray)
        {
            if (s.name != name) continue;
            s.Source?.Play();
            return;
        }
    }

    /// <summary>
    /// Takes only the clip from the entry and plays it on the caller's source; the entry's own
    /// Volume and Pitch stay with its own source. An index outside the list plays nothing.
    /// </summary>
    public void PlayOneShot(AudioSource? source, int soundIndex)
    {
        if (source == null || soundIndex < 0 || soundIndex >= soundsArray.Count) return;
        source.PlayOneShot(soundsArray[soundIndex].Clip);
    }

    /// <summary>
    /// Despite the name the clips go in turn: with five clips the index runs 0, 1, 2, 3, 4 and back
    /// to 0, so neighbouring punches differ as long as the pool holds at least two.
    /// </summary>
    public void PlayRandomPunch(AudioSource? source)
    {
        if (source == null || punchClipPool.Count == 0) return;
        if (punchClipIndex >= punchClipPool.Count) punchClipIndex = 0;
        source.PlayOneShot(punchClipPool[punchClipIndex]);
        punchClipIndex = (punchClipIndex + 1) % punchClipPool.Count;
    }

    /// <summary>
    /// The same rotation with an index of its own. The source is moved to the hit before playing,
    /// so the clip sounds from there.
    /// </summary>
    public void PlayRandomWeaponHit(Vector3 hitPosition)
    {
        if (weaponHitSource == null || weaponHitPool.Count == 0) return;
        if (weaponHitClipIndex >= weaponHitPool.Count) weaponHitClipIndex = 0;
        weaponHitSource.Transform.Position = hitPosition;
        weaponHitSource.PlayOneShot(weaponHitPool[weaponHitClipIndex]);
        weaponHitClipIndex = (weaponHitClipIndex + 1) % weaponHitPool.Count;
    }

    public void PlayRandomSpringTrap(AudioSource? source) => PlayRandom(source, springTrapPool);
    public void PlayRandomSpringBoost(AudioSource? source) => PlayRandom(source, springBoostPool);
    public void PlayRandomFallingGround(AudioSource? source) => PlayRandom(source, fallGroundPool);

    public void PlayCharThrow(Vector3 throwPosition)
    {
        if (charThrowSource == null) return;
        charThrowSource.Transform.Position = throwPosition;
        PlayRandom(charThrowSource, charThrowPool);
    }

    public void PlayJuicyDeath(Vector3 deathPosition)
    {
        // A death while the source is still playing is dropped, so the running sound is neither
        // moved nor doubled.
        if (juicyDeathSource == null || juicyDeathSource.IsPlaying) return;
        juicyDeathSource.Transform.Position = deathPosition;
        PlayRandom(juicyDeathSource, juicyDeathPool);
    }

    /// <summary>
    /// Each pick is independent, so one clip can come twice in a row, unlike in the punch and
    /// weapon hit rotations.
    /// </summary>
    private static void PlayRandom(AudioSource? source, List<AudioClip> pool)
    {
        if (source == null || pool.Count == 0) return;
        source.PlayOneShot(pool[GameRandom.Range(0, pool.Count)]);
    }

    private static GameObject? FindTaggedPlayer(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var found = FindTagged(root.Transform);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, so the first match in hierarchy
    /// order wins; null when the whole branch has none.
    /// </summary>
    private static GameObject? FindTagged(Transform t)
    {
        if (t.GameObject.CompareTag("Player")) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindTagged(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }
}
