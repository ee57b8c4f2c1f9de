using RagBrawl.Engine.Audio;

namespace RagBrawl.Game.Services;

/// <summary>A component that owns an audio source the sound manager configures (characters, hands, crushers, springs, acid).</summary>
public interface ISoundSource
{
    AudioSource? source { get; set; }
}
