using System.Numerics;
using Raylib_cs;

namespace RagBrawl.Engine.Audio;

public enum RolloffMode { Linear, Logarithmic }

/// <summary>
/// Plays clips from its object's position. Spatial sources (<see cref="SpatialBlend"/> 1) fade with the
/// distance to the listener (linear: full up to <see cref="MinDistance"/>, silent at
/// <see cref="MaxDistance"/>) and pan by its side. With <see cref="PlayOnAwake"/> the clip starts when
/// the source starts (so code that adds a source can set it up first). Playback runs on real time and
/// is tracked without a device too, so <see cref="IsPlaying"/> and the play log work headless.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal struct Voice
    {
        public AudioClip Clip;
        public float Time;
        public float VolumeScale;
        public Sound Sound;
        public bool OnDevice;
    }

    internal Voice Main;
    internal bool MainPlaying;
    internal bool Paused;
    internal readonly List<Voice> OneShots = new(2);
    private AudioSystem? system;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set => volume = MathUtil.Clamp01(value); }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    /// <summary>0 = heard the same everywhere, 1 = fully placed in the world.</summary>
    public float SpatialBlend { get; set; }
    public RolloffMode RolloffMode { get; set; } = RolloffMode.Logarithmic;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the clip or a one-shot is sounding.</summary>
    public bool IsPlaying => (MainPlaying && !Paused) || OneShots.Count > 0;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => MainPlaying ? Main.Time : 0f;

    protected override void Awake() => system = AudioSystem.For(Runtime.Current);
    protected override void OnEnable() => system?.Add(this);
    protected override void Start() { if (PlayOnAwake && Clip != null) Play(); }
    protected override void OnDisable() { Stop(); StopOneShots(); system?.Remove(this); }

    public void Play()
    {
        if (Clip == null || system == null) return;
        StopMain();
        Main = new Voice { Clip = Clip, VolumeScale = 1f };
        MainPlaying = true;
        Paused = false;
        system.Start(this, ref Main, false);
    }

    public void Stop() => StopMain();

    public void Pause()
    {
        if (!MainPlaying || Paused) return;
        Paused = true;
        if (Main.OnDevice) Raylib.PauseSound(Main.Sound);
    }

    public void UnPause()
    {
        if (!Paused) return;
        Paused = false;
        if (Main.OnDevice) Raylib.ResumeSound(Main.Sound);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || system == null || !IsActiveAndEnabled) return;
        var voice = new Voice { Clip = clip, VolumeScale = volumeScale };
        system.Start(this, ref voice, true);
        OneShots.Add(voice);
    }

    private void StopMain()
    {
        if (MainPlaying && Main.OnDevice) Raylib.StopSound(Main.Sound);
        MainPlaying = false;
        Paused = false;
    }

    private void StopOneShots()
    {
        for (int i = 0; i < OneShots.Count; i++) if (OneShots[i].OnDevice) Raylib.StopSound(OneShots[i].Sound);
        OneShots.Clear();
    }

    internal Vector3 Position => Transform.Position;
}

/// <summary>Where the player hears from. The most recently enabled listener is the one in use.</summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? system;

    /// <summary>Overall volume of everything heard (0..1).</summary>
    public static float Volume { get; set; } = 1f;

    protected override void Awake() => system = AudioSystem.For(Runtime.Current);
    protected override void OnEnable() => system?.SetListener(this, true);
    protected override void OnDisable() => system?.SetListener(this, false);
}
