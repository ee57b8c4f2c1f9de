namespace RagBrawl.Engine.Audio;

/// <summary>A bus of a mixer: its volume in decibels applies to every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }
    public float VolumeDb { get; set; }

    /// <summary>The linear gain of this group and all above it; -80 dB or lower is silence.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= AudioMixer.DbToGain(x.VolumeDb);
            return g;
        }
    }

    public override string ToString() => Path;
}

/// <summary>A tree of groups with named exposed parameters, each bound to a group's volume.</summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterName = "Master")
    {
        Name = name;
        Master = new AudioMixerGroup(this, masterName, null);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(g);
        return g;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/>, in creation order (the master first).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var list = new List<AudioMixerGroup>();
        foreach (var g in groups) if (g.Path.Contains(subPath, StringComparison.Ordinal)) list.Add(g);
        return list.ToArray();
    }

    /// <summary>Binds <paramref name="parameter"/> to <paramref name="group"/>'s volume.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group) => exposed[parameter] = group;

    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        value = 0f;
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        value = g.VolumeDb;
        return true;
    }

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
}
