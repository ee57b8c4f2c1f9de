/*
 * Plays a splash where a character's collider enters the surface. Awake creates the sound source
 * and registers with SoundManager; each entry then moves the one shared effect and source.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>An acid or water surface: a splash and its sound wherever a character's part goes in.</summary>
public sealed class AcidWaterPlane : Behaviour, ITriggerEnter, ISoundSource
{
    public const string SoundSourceName = "WaterSoundSource";
    public const int SplashSoundIndex = 2;
    public const float SplashLocalHeight = 0.6f;

    public ParticleSystem? vfx;
    public AudioSource? source { get; set; }

    protected override void Awake()
    {
        // A child object of its own, so the sound can move without moving the surface.
        var holder = new GameObject(SoundSourceName, Transform);
        source = holder.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != GameLayers.Character || vfx == null) return;
        var at = other.Transform.Position;
        // The world position sets X and Z; the height is then replaced by a fixed one in the
        // effect's parent space.
        vfx.Transform.Position = new Vector3(at.X, Transform.Position.Y, at.Z);
        var local = vfx.Transform.LocalPosition;
        vfx.Transform.LocalPosition = new Vector3(local.X, SplashLocalHeight, local.Z);
        if (source != null) source.Transform.Position = vfx.Transform.Position;
        SoundManager.instance?.PlayOneShot(source, SplashSoundIndex);
        vfx.Play();
    }
}
