using RagBrawl.Engine;
using RagBrawl.Engine.Audio;

namespace RagBrawl.Game.Services;

/// <summary>The component that routes sources into the game's mixer and mutes its master.</summary>
public sealed class MixerGroups : Behaviour
{
    public enum SoundType { effect = 0, ambient = 1 }

    public const string VolumeParameter = "Volume";

    public AudioMixer MasterMixer = CreateDefaultMixer();

    /// <summary>The game's mixer: Master with an effects and an ambient group; "Volume" is the master's.</summary>
    public static AudioMixer CreateDefaultMixer()
    {
        var mixer = new AudioMixer("MasterMixer");
        mixer.AddGroup("Effects");
        mixer.AddGroup("Ambient");
        mixer.ExposeVolume(VolumeParameter, mixer.Master);
        return mixer;
    }

    /// <summary>Effects go to the second group under "Master", ambience to the third; other types are left alone.</summary>
    public void SetMixer(SoundType soundType, AudioSource? src)
    {
        if (src == null || MasterMixer == null) return;
        var groups = MasterMixer.FindMatchingGroups("Master");
        int index = soundType switch { SoundType.effect => 1, SoundType.ambient => 2, _ => -1 };
        if (index < 0 || index >= groups.Length) return;
        src.OutputAudioMixerGroup = groups[index];
    }

    /// <summary>0 dB when active, -80 dB (silent) when not.</summary>
    public void RestrictMaster(bool active) =>
        MasterMixer?.SetFloat(VolumeParameter, active ? 0f : AudioMixer.SilentDb);
}
