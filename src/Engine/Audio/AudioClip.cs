using Raylib_cs;

namespace RagBrawl.Engine.Audio;

/// <summary>
/// A sound held as 16-bit mono samples. The device copy (a raylib sound plus a few aliases so the same
/// clip can overlap itself) is made on first play once an audio device is open.
/// </summary>
public sealed class AudioClip
{
    private const int Voices = 6;
    private Sound sound;
    private Sound[]? aliases;
    private int nextAlias;
    private bool loaded;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;

    /// <summary>The clip as a WAV file.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream(44 + Samples.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + Samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(Samples.Length * 2);
        foreach (var s in Samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A device voice for this clip; false when the device is not open or the clip cannot load.</summary>
    internal bool TryTakeVoice(out Sound voice)
    {
        voice = default;
        if (!loaded)
        {
            loaded = true;
            var wave = Raylib.LoadWaveFromMemory(".wav", ToWav());
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound)) return false;
            aliases = new Sound[Voices];
            aliases[0] = sound;
            for (int i = 1; i < Voices; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
            lock (Loaded) Loaded.Add(this);
        }
        if (aliases == null) return false;
        // prefer an idle voice; otherwise cut the oldest
        for (int k = 0; k < Voices; k++)
        {
            int i = (nextAlias + k) % Voices;
            if (!Raylib.IsSoundPlaying(aliases[i])) { nextAlias = (i + 1) % Voices; voice = aliases[i]; return true; }
        }
        voice = aliases[nextAlias];
        nextAlias = (nextAlias + 1) % Voices;
        return true;
    }

    private static readonly List<AudioClip> Loaded = new();

    /// <summary>Frees every device copy (the device is closing).</summary>
    internal static void UnloadAll()
    {
        lock (Loaded)
        {
            foreach (var c in Loaded)
            {
                if (c.aliases != null)
                {
                    for (int i = 1; i < c.aliases.Length; i++) Raylib.UnloadSoundAlias(c.aliases[i]);
                    Raylib.UnloadSound(c.sound);
                }
                c.aliases = null;
                c.loaded = false;
            }
            Loaded.Clear();
        }
    }
}
