using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

public enum BloomQuality { Low, High }

/// <summary>
/// A scene's bloom settings, read by the renderer's glow pass: off, or on with a quality, a scattering
/// (how far the glow spreads) and an intensity.
/// </summary>
public sealed class BloomEffect : Behaviour, ILateUpdate
{
    public bool active = true;
    public BloomQuality quality = BloomQuality.Low;
    public float scattering = 1f;
    public float intensity = 1f;

    // The renderer's glow pass reads these; the scene's effect owns them while it is enabled.
    public void LateUpdate()
    {
        RenderSettings.Bloom = active;
        RenderSettings.BloomIntensity = intensity;
        RenderSettings.BloomScatter = scattering;
    }

    protected override void OnDisable() => RenderSettings.Bloom = false;
}

/// <summary>Tunes the bloom on every scene load and switches it off unless the equipped weapon glows.</summary>
public sealed class GlowSettings : Behaviour
{
    public const int LastPlainWeapon = 1048;
    public const string WeaponShopSceneName = "WeaponShopScene";

    private Runtime? runtime;

    protected override void Awake()
    {
        runtime = Runtime.Current;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (runtime != null) runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene) => Apply(scene);

    /// <summary>Applies the rule to the bloom effect of <paramref name="scene"/>, if it has one.</summary>
    public static void Apply(Scene scene)
    {
        BloomEffect? bloom = null;
        foreach (var b in GameObject.FindObjectsOfType<BloomEffect>(true))
            if (b.GameObject.Scene == scene) { bloom = b; break; }
        if (bloom == null) return;
        if (BrixUtility.Singleton<SaveData>.Instance.GetCurrentWeapon() <= LastPlainWeapon && scene.Name != WeaponShopSceneName) bloom.active = false;
        bloom.quality = BloomQuality.High;
        bloom.scattering = 4f;
        bloom.intensity = 3f;
    }
}
