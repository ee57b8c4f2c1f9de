using System.Numerics;
using RagBrawl.Engine.Hosting;
using Raylib_cs;

namespace RagBrawl.Engine.Audio;

/// <summary>One thing that was played, as the play log keeps it.</summary>
public readonly record struct PlayRecord(
    string Clip, string Source, Vector3 Position, float Volume, float HeardVolume, float Pitch, bool OneShot, bool Spatial, string? Group, long Frame);

/// <summary>
/// Runs the audio sources of a runtime: keeps each voice's time (real time), sets heard volume and pan
/// from the mixer groups and the listener, and logs every play. The sound device is opened with the
/// window (raylib needs no window for it, but headless runs stay silent); a host that clears
/// <see cref="DeviceAllowed"/> keeps a windowed run silent too. Without a device nothing sounds, and the log still fills.
/// </summary>
public sealed class AudioSystem : ILateFrameSystem
{
    public const int LogCapacity = 512;

    private static bool deviceTried;
    private static bool deviceOpen;

    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<PlayRecord> log = new(LogCapacity);

    static AudioSystem()
    {
        WindowedHost.WindowOpened += static () => TryOpenDevice();
        WindowedHost.WindowClosing += static () => CloseDevice();
    }

    public static AudioSystem For(Runtime runtime) => runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem());

    public static bool DeviceOpen => deviceOpen;

    /// <summary>Cleared by a host that wants no sound device even with a window.</summary>
    public static bool DeviceAllowed { get; set; } = true;

    /// <summary>Opens the sound device once; false when there is none (or audio is switched off).</summary>
    public static bool TryOpenDevice()
    {
        if (deviceTried) return deviceOpen;
        deviceTried = true;
        if (!DeviceAllowed) return false;
        // Probe quietly: ALSA's search and raylib's warning would otherwise fill the terminal; the line below says it once.
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        deviceOpen = Raylib.IsAudioDeviceReady();
        if (!deviceOpen) Log.Info("No sound device: sounds are logged but not heard.");
        return deviceOpen;
    }

    public static void CloseDevice()
    {
        if (deviceOpen)
        {
            AudioClip.UnloadAll();
            Raylib.CloseAudioDevice();
        }
        deviceOpen = false;
        deviceTried = false;
    }

    /// <summary>Every play since the start (the oldest dropped past <see cref="LogCapacity"/>).</summary>
    public IReadOnlyList<PlayRecord> Played => log;
    public void ClearLog() => log.Clear();

    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void SetListener(AudioListener l, bool enabled)
    {
        listeners.Remove(l);
        if (enabled) listeners.Add(l);
    }

    internal void Start(AudioSource source, ref AudioSource.Voice voice, bool oneShot)
    {
        if (!deviceTried && WindowedHost.IsWindowOpen) TryOpenDevice();
        float heard = HeardVolume(source, voice.VolumeScale, out float pan);
        if (deviceOpen && voice.Clip.TryTakeVoice(out var sound))
        {
            voice.Sound = sound;
            voice.OnDevice = true;
            Raylib.SetSoundVolume(sound, heard);
            Raylib.SetSoundPitch(sound, MathF.Max(0.05f, source.Pitch));
            Raylib.SetSoundPan(sound, pan);
            Raylib.PlaySound(sound);
        }
        if (log.Count >= LogCapacity) log.RemoveRange(0, LogCapacity / 2);
        var group = source.OutputAudioMixerGroup;
        log.Add(new PlayRecord(voice.Clip.Name, source.GameObject.Name, source.Position, source.Volume * voice.VolumeScale, heard,
            source.Pitch, oneShot, source.SpatialBlend > 0f, group?.Path, Runtime.Current.Time.FrameCount));
    }

    /// <summary>The volume a source is heard at: its own, its groups', the distance fade and the listener's.</summary>
    public float HeardVolume(AudioSource source, float volumeScale, out float pan)
    {
        pan = 0.5f;
        if (source.Mute) return 0f;
        float v = source.Volume * volumeScale * AudioListener.Volume;
        if (source.OutputAudioMixerGroup != null) v *= source.OutputAudioMixerGroup.Gain;
        var listener = Listener;
        if (source.SpatialBlend > 0f && listener != null)
        {
            var offset = source.Position - listener.Transform.Position;
            float d = offset.Length();
            float fade = Rolloff(source, d);
            float blend = MathUtil.Clamp01(source.SpatialBlend);
            v *= 1f - blend + blend * fade;
            if (d > 1e-4f)
            {
                float side = Vector3.Dot(offset / d, listener.Transform.Right);
                pan = 0.5f - side * 0.5f * blend; // raylib: 1 is left, 0 is right
            }
        }
        return MathUtil.Clamp01(v);
    }

    private static float Rolloff(AudioSource s, float d)
    {
        float min = MathF.Max(0.0001f, s.MinDistance), max = MathF.Max(min, s.MaxDistance);
        if (d <= min) return 1f;
        if (d >= max) return 0f;
        if (s.RolloffMode == RolloffMode.Linear) return 1f - (d - min) / (max - min);
        return min / d;
    }

    public void LateFrame()
    {
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.MainPlaying && !s.Paused)
            {
                s.Main.Time += dt * MathF.Abs(s.Pitch);
                float length = s.Main.Clip.Length;
                if (s.Main.Time >= length)
                {
                    if (s.Loop && length > 0f)
                    {
                        s.Main.Time %= length;
                        if (s.Main.OnDevice && !Raylib.IsSoundPlaying(s.Main.Sound)) Raylib.PlaySound(s.Main.Sound);
                    }
                    else s.MainPlaying = false;
                }
                if (s.MainPlaying && s.Main.OnDevice) UpdateDevice(s, s.Main);
            }
            var shots = s.OneShots;
            for (int k = shots.Count - 1; k >= 0; k--)
            {
                var v = shots[k];
                v.Time += dt * MathF.Abs(s.Pitch);
                if (v.Time >= v.Clip.Length) { shots.RemoveAt(k); continue; }
                shots[k] = v;
                if (v.OnDevice) UpdateDevice(s, v);
            }
        }
    }

    private void UpdateDevice(AudioSource s, AudioSource.Voice v)
    {
        float heard = HeardVolume(s, v.VolumeScale, out float pan);
        Raylib.SetSoundVolume(v.Sound, heard);
        Raylib.SetSoundPan(v.Sound, pan);
        Raylib.SetSoundPitch(v.Sound, MathF.Max(0.05f, s.Pitch));
    }
}
