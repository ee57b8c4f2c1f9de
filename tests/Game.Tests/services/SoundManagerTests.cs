/*
 * Checks the sound manager through the audio system's play log, which records the clip, position,
 * source and mixer group of a sound, so no audio device is needed. A test first makes a
 * ServiceBed, which clears the preferences and prepares the game's resources, and only then the
 * manager that relies on them. Tests about levels load a scene through the bed, because the
 * manager mutes the mixer and moves the listener in response to a level. The bed is disposed at
 * the end of the test and takes the runtime with it.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.services;

public class SoundManagerTests
{
    private static SoundManager CreateManager() => new GameObject("SoundManager").AddComponent<SoundManager>();

    /// <summary>
    /// The log grows until it is cleared, which no test here does, so the result holds what was
    /// played since the bed was made, oldest first.
    /// </summary>
    private static string[] PlayedClips(ServiceBed bed) =>
        AudioSystem.For(bed.Runtime).Played.Select(p => p.Clip).ToArray();

    [Fact]
    public void Punches_play_the_pool_in_turn_and_wrap_to_the_first()
    {
        using var bed = new ServiceBed();
        var manager = CreateManager();
        var hand = new GameObject("Hand").AddComponent<AudioSource>();
        Assert.Equal(5, manager.punchClipPool.Count);
        // Despite the method's name the order is fixed: seven punches over a pool of five play 1
        // to 5, then start again with 1 and 2.
        for (int i = 0; i < 7; i++) manager.PlayRandomPunch(hand);
        Assert.Equal(new[] { "Punch1", "Punch2", "Punch3", "Punch4", "Punch5", "Punch1", "Punch2" }, PlayedClips(bed));
    }

    [Fact]
    public void Weapon_hits_cycle_too_and_sound_from_where_the_hit_was()
    {
        using var bed = new ServiceBed();
        var manager = CreateManager();
        // Five hits over four clips, so the last one wraps to WeaponHit1. It is logged at x = 4,
        // its own place, and comes from the manager's own source, as the caller passes only a
        // position.
        for (int i = 0; i < 5; i++) manager.PlayRandomWeaponHit(new Vector3(i, 0, 0));
        Assert.Equal(new[] { "WeaponHit1", "WeaponHit2", "WeaponHit3", "WeaponHit4", "WeaponHit1" }, PlayedClips(bed));
        Assert.Equal(new Vector3(4, 0, 0), AudioSystem.For(bed.Runtime).Played[^1].Position);
        Assert.Equal("weaponHitSourceObj", AudioSystem.For(bed.Runtime).Played[^1].Source);
    }

    /// <summary>
    /// A saved value of -1 stands for "store nothing" in this test. The last row has sound switched
    /// off but no player in the scene, and the volume must stay at 0 dB, not drop to -80.
    /// </summary>
    [Theory]
    [InlineData(0, true, -80f)]
    [InlineData(1, true, 0f)]
    [InlineData(-1, true, 0f)]   // never saved: on
    [InlineData(0, false, 0f)]   // a scene without a player leaves the mixer alone
    public void A_level_starts_muted_when_sound_was_switched_off(int saved, bool withPlayer, float expectedDb)
    {
        using var bed = new ServiceBed();
        // Stored before the manager is made and the level loaded, since the level's start is when
        // the saved state reaches the mixer.
        if (saved >= 0) PlayerPrefs.SetInt("SOUND", saved);
        var manager = CreateManager();
        bed.LoadLevel(1, withPlayer);
        Assert.True(manager.MixerGroups!.MasterMixer.GetFloat("Volume", out float db));
        Assert.Equal(expectedDb, db);
    }

    [Fact]
    public void The_listener_moves_onto_the_player_and_the_scene_listener_goes()
    {
        using var bed = new ServiceBed();
        var manager = CreateManager();
        bed.LoadLevel(1);
        // LoadLevel puts a listener on the camera and steps one frame; this further frame gives
        // the switch to the player time to finish before listeners are counted.
        bed.Runtime.StepFrames(1);
        var listeners = GameObject.FindObjectsOfType<AudioListener>();
        Assert.Single(listeners);
        Assert.Equal("Player", listeners[0].GameObject.Name);
        Assert.Same(manager.currentListener, listeners[0]);

        // The first player leaves with its scene and its listener with it, so the manager has to
        // set up a new one in the second level.
        bed.LoadLevel(2);
        bed.Runtime.StepFrames(1);
        listeners = GameObject.FindObjectsOfType<AudioListener>();
        Assert.Single(listeners);
        Assert.Same(bed.Runtime.Scenes.Active, listeners[0].GameObject.Scene);
    }

    [Fact]
    public void A_death_sound_is_skipped_while_the_previous_one_still_plays()
    {
        using var bed = new ServiceBed();
        var manager = CreateManager();
        // The second call comes while the first sound is still playing and is dropped, not queued.
        // After 60 frames the sound has ended, so the third call plays and the count is 2.
        manager.PlayJuicyDeath(Vector3.Zero);
        manager.PlayJuicyDeath(Vector3.One);
        Assert.Single(PlayedClips(bed));
        bed.Runtime.StepFrames(60);
        manager.PlayJuicyDeath(Vector3.One);
        Assert.Equal(2, PlayedClips(bed).Length);
    }

    [Fact]
    public void Named_sounds_play_by_name_and_by_list_index()
    {
        using var bed = new ServiceBed();
        var manager = CreateManager();
        var crusher = new GameObject("Crusher").AddComponent<AudioSource>();
        // An unknown name and an index past the end are ignored without an exception. Indexes 2
        // and 3 must stay Acid and Crusher: callers pass bare numbers, so reordering the manager's
        // list would change what they hear.
        manager.Play("Ring");
        manager.Play("NoSuchSound");
        manager.PlayOneShot(crusher, 2);
        manager.PlayOneShot(crusher, 3);
        manager.PlayOneShot(crusher, 99);
        Assert.Equal(new[] { "Ring", "Acid", "Crusher" }, PlayedClips(bed));
        Assert.Equal("Master/Effects", AudioSystem.For(bed.Runtime).Played[0].Group);
    }

    [Fact]
    public void Subscribed_sources_become_3d_effects_that_fade_out_by_20_units()
    {
        using var bed = new ServiceBed();
        var manager = CreateManager();
        var spring = new GameObject("Spring").AddComponent<Subscriber>();
        // The source has to exist before the subscription, because the manager writes its 3D
        // settings onto it there.
        spring.source = spring.GameObject.AddComponent<AudioSource>();
        manager.AcceptSubscribtion(spring);
        Assert.Equal((1f, RolloffMode.Linear, 20f, "Master/Effects"),
            (spring.source.SpatialBlend, spring.source.RolloffMode, spring.source.MaxDistance, spring.source.OutputAudioMixerGroup!.Path));
        Assert.Contains(spring, manager.SoundSources);
    }

    [Fact]
    public void The_sound_toggle_saves_its_state_and_mutes_the_master()
    {
        using var bed = new ServiceBed();
        var manager = CreateManager();
        var toggle = new GameObject("SoundToggle").AddComponent<SoundSetting>();
        // The sprites and the image are set before the first frame, in which the toggle shows its
        // saved state. Nothing is saved yet, and that counts as on.
        toggle.soundOnSprite = Resources.Load<Engine.UI.Sprite>("_Icons/SoundOn");
        toggle.soundOffSprite = Resources.Load<Engine.UI.Sprite>("_Icons/SoundOff");
        toggle.soundImage = toggle.GameObject.AddComponent<Engine.UI.Image>();
        bed.Runtime.StepFrames(1);
        Assert.Same(toggle.soundOnSprite, toggle.soundImage.Sprite);

        toggle.SoundButtonClicked();
        manager.MixerGroups!.MasterMixer.GetFloat("Volume", out float off);
        // GetInt is given a default of 1, so a toggle that saved nothing would read as 1 and fail
        // against the expected 0.
        Assert.Equal((0, -80f), (PlayerPrefs.GetInt("SOUND", 1), off));
        Assert.Same(toggle.soundOffSprite, toggle.soundImage.Sprite);

        toggle.SoundButtonClicked();
        manager.MixerGroups.MasterMixer.GetFloat("Volume", out float on);
        Assert.Equal((1, 0f), (PlayerPrefs.GetInt("SOUND", 1), on));
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        using var bed = new ServiceBed();
        var first = CreateManager();
        var second = CreateManager();
        // The duplicate is checked only after a frame, and its whole game object has to go, not
        // just the component.
        bed.Runtime.StepFrames(1);
        Assert.Same(first, SoundManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The least a sound source needs to subscribe: a settable source and nothing that plays by
    /// itself.
    /// </summary>
    private sealed class Subscriber : Behaviour, ISoundSource
    {
        public AudioSource? source { get; set; }
    }
}
