using RagBrawl.Engine.Audio;

namespace RagBrawl.Game.Services;

/// <summary>One named sound of the sound manager's list.</summary>
[Serializable]
public sealed class Sounds
{
    public string name = "";
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>The source made for this entry when the manager is created.</summary>
    public AudioSource? Source;
    public bool PlayOnCreate;
    public bool loop;
}
