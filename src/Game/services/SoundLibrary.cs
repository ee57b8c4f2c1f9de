/*
 * Builds the game's sound clips from layered synth waves and noise instead of loading recordings.
 * The first Install call triggers Make, which runs the recipe methods and gathers their clips in a
 * list; that call and later ones copy the list into the store they are given. Variant recipes take
 * an index v that shifts pitch, filter or envelope, so the clips of one pool stay related without
 * being equal. DefaultSoundList looks the named clips up through Resources, so Install has to come
 * first, on the store Resources reads.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;

namespace RagBrawl.Game.Services;

/// <summary>
/// The game's sounds, made in code at start-up: the variant pools the sound manager loads from the
/// "_SFX/..." folders and the named sounds of its list ("_SFX/Named").
/// </summary>
public static class SoundLibrary
{
    public const string NamedFolder = "_SFX/Named";

    /// <summary>The sound list in its fixed order: entries 2 (acid) and 3 (crusher) are played by index.</summary>
    public static readonly string[] NamedSounds = { "Ring", "Win", "Acid", "Crusher", "Lose", "Splash" };

    /// <summary>
    /// Lazy runs Make on first use and, in its default mode, only once even when threads race, so
    /// several stores share one set of clips.
    /// </summary>
    private static readonly Lazy<List<(string Folder, string Name, AudioClip Clip)>> Made = new(Make);

    /// <summary>Registers every clip with <paramref name="store"/> (synthesised once per process).</summary>
    public static void Install(ResourceStore store)
    {
        foreach (var (folder, name, clip) in Made.Value) store.Register(folder, name, clip);
    }

    /// <summary>
    /// Gathers 31 clips: 25 variants in seven pools and six named sounds. The named ones may come
    /// in another order than NamedSounds, because they are found by name, but their spelling has to
    /// match that list.
    /// </summary>
    private static List<(string, string, AudioClip)> Make()
    {
        var made = new List<(string, string, AudioClip)>();
        var store = new Collector(made);
        for (int i = 0; i < 5; i++) store.Register(SoundManager.DIR_PUNCH, $"Punch{i + 1}", Punch(i));
        for (int i = 0; i < 3; i++) store.Register(SoundManager.DIR_SPRING_TRAP, $"SpringTrap{i + 1}", SpringTrap(i));
        for (int i = 0; i < 3; i++) store.Register(SoundManager.DIR_SPRING_BOOST, $"SpringBoost{i + 1}", SpringBoost(i));
        for (int i = 0; i < 4; i++) store.Register(SoundManager.DIR_FALL_GROUND, $"FallingGround{i + 1}", Fall(i));
        for (int i = 0; i < 4; i++) store.Register(SoundManager.DIR_WEAPON_HIT, $"WeaponHit{i + 1}", WeaponHit(i));
        for (int i = 0; i < 3; i++) store.Register(SoundManager.DIR_CHAR_THROW, $"CharacterThrow{i + 1}", Throw(i));
        for (int i = 0; i < 3; i++) store.Register(SoundManager.DIR_JUICY_DEATH, $"JuicyDeath{i + 1}", JuicyDeath(i));
        store.Register(NamedFolder, "Ring", Ring());
        store.Register(NamedFolder, "Win", Jingle("Win", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, Wave.Triangle));
        store.Register(NamedFolder, "Lose", Jingle("Lose", new[] { 392f, 349.23f, 293.66f, 261.63f }, 0.2f, Wave.Square));
        store.Register(NamedFolder, "Acid", Acid());
        store.Register(NamedFolder, "Crusher", Crusher());
        store.Register(NamedFolder, "Splash", Splash());
        return made;
    }

    private sealed class Collector(List<(string, string, AudioClip)> into)
    {
        public void Register(string folder, string name, AudioClip clip) => into.Add((folder, name, clip));
    }

    /// <summary>The sound manager's list as the boot scene sets it up.</summary>
    public static List<Sounds> DefaultSoundList()
    {
        // The list and its entries are new on each call, since the manager writes its own audio
        // source into each entry.
        var list = new List<Sounds>();
        foreach (var name in NamedSounds)
        {
            // Acid is already normalised to 0.6 in its recipe, and the entry's volume of 0.6 comes
            // on top: together 0.36.
            list.Add(new Sounds
            {
                name = name,
                Clip = Resources.Load<AudioClip>(NamedFolder + "/" + name),
                Volume = name == "Acid" ? 0.6f : 1f,
            });
        }
        return list;
    }

    /// <summary>
    /// The index raises the noise filter from 1800 to 3200 and its decay from 30 to 46 over the
    /// five variants. Seeds of the recipe families start ten apart (11, 21, 31), so a pool can hold
    /// ten variants before its seeds run into the next family's.
    /// </summary>
    private static AudioClip Punch(int v) => new Synth(0.2f, seed: 11u + (uint)v)
        .Add(Wave.Noise, 0f, 0.12f, 0, 0, 0.9f, attack: 0.001f, decay: 30f + v * 4f, lowPass: 1800f + v * 350f)
        .Add(Wave.Sine, 0f, 0.18f, 150f + v * 12f, 55f, 1f, attack: 0.002f, decay: 18f)
        .Normalize(0.85f).ToClip($"Punch{v + 1}");

    private static AudioClip SpringTrap(int v) => new Synth(0.5f, seed: 21u + (uint)v)
        .Add(Wave.Square, 0f, 0.03f, 1200f, 900f, 0.3f, attack: 0.001f, decay: 60f)
        .Add(Wave.Sine, 0.01f, 0.45f, 260f + v * 30f, 820f + v * 60f, 0.8f, decay: 6f)
        .Add(Wave.Sine, 0.01f, 0.45f, 520f + v * 60f, 1640f + v * 120f, 0.25f, decay: 8f)
        .Normalize(0.8f).ToClip($"SpringTrap{v + 1}");

    private static AudioClip SpringBoost(int v) => new Synth(0.4f, seed: 31u + (uint)v)
        .Add(Wave.Triangle, 0f, 0.38f, 180f + v * 40f, 1100f + v * 150f, 0.9f, attack: 0.01f, decay: 4f)
        .Add(Wave.Noise, 0f, 0.08f, 0, 0, 0.3f, attack: 0.001f, decay: 40f, lowPass: 4000f)
        .Normalize(0.8f).ToClip($"SpringBoost{v + 1}");

    private static AudioClip Fall(int v) => new Synth(0.35f, seed: 41u + (uint)v)
        .Add(Wave.Sine, 0f, 0.3f, 95f - v * 8f, 38f, 1f, attack: 0.002f, decay: 12f)
        .Add(Wave.Noise, 0f, 0.2f, 0, 0, 0.8f, attack: 0.001f, decay: 22f, lowPass: 380f + v * 70f)
        .Normalize(0.9f).ToClip($"FallingGround{v + 1}");

    private static AudioClip WeaponHit(int v)
    {
        // Base pitch: 480, 550, 620 or 690. The factors 2.41 and 4.53 below are not whole numbers,
        // so the partials form no harmonic series and the hit rings like metal; the higher the
        // partial, the shorter and quieter it is.
        float b = 480f + v * 70f;
        return new Synth(0.4f, seed: 51u + (uint)v)
            .Add(Wave.Noise, 0f, 0.03f, 0, 0, 0.6f, attack: 0.0005f, decay: 80f, lowPass: 6000f)
            .Add(Wave.Sine, 0f, 0.38f, b, b, 0.6f, attack: 0.001f, decay: 10f)
            .Add(Wave.Sine, 0f, 0.3f, b * 2.41f, b * 2.41f, 0.35f, attack: 0.001f, decay: 14f)
            .Add(Wave.Sine, 0f, 0.25f, b * 4.53f, b * 4.53f, 0.2f, attack: 0.001f, decay: 18f)
            .Normalize(0.8f).ToClip($"WeaponHit{v + 1}");
    }

    private static AudioClip Throw(int v) => new Synth(0.45f, seed: 61u + (uint)v)
        .Add(Wave.Noise, 0f, 0.42f, 0, 0, 1f, attack: 0.12f + v * 0.03f, decay: 5f, lowPass: 700f + v * 200f)
        .Add(Wave.Sine, 0.02f, 0.35f, 220f, 420f + v * 60f, 0.15f, attack: 0.1f, decay: 5f)
        .Normalize(0.7f).ToClip($"CharacterThrow{v + 1}");

    private static AudioClip JuicyDeath(int v)
    {
        var s = new Synth(0.7f, seed: 71u + (uint)v)
            .Add(Wave.Noise, 0f, 0.5f, 0, 0, 1f, attack: 0.002f, decay: 7f, lowPass: 550f + v * 120f)
            .Add(Wave.Sine, 0f, 0.4f, 240f + v * 30f, 45f, 0.9f, attack: 0.002f, decay: 6f);
        for (int k = 0; k < 3; k++) s.Add(Wave.Sine, 0.15f + k * 0.12f, 0.06f, 500f + k * 140f + v * 50f, 250f, 0.35f, decay: 30f);
        return s.Normalize(0.9f).ToClip($"JuicyDeath{v + 1}");
    }

    private static AudioClip Ring() => new Synth(1.4f, seed: 81u)
        .Add(Wave.Sine, 0f, 1.4f, 880f, 880f, 0.7f, attack: 0.002f, decay: 2.5f)
        .Add(Wave.Sine, 0f, 1.2f, 1760f, 1760f, 0.3f, attack: 0.002f, decay: 3.5f)
        .Add(Wave.Sine, 0f, 0.9f, 2637f, 2637f, 0.15f, attack: 0.002f, decay: 5f)
        .Normalize(0.8f).ToClip("Ring");

    private static AudioClip Jingle(string name, float[] notes, float step, Wave wave)
    {
        // The last note starts at step * (count - 1) and lasts 0.7, so the clip ends with it: 0.11
        // * 3 + 0.7 = 1.03 for Win, 0.2 * 3 + 0.7 = 1.3 for Lose.
        float length = step * (notes.Length - 1) + 0.7f;
        var s = new Synth(length, seed: 91u);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Earlier notes last one and a half steps and overlap the next by half a step, which
            // joins the tune without gaps.
            float d = last ? 0.7f : step * 1.5f;
            // A square wave is rich in overtones, so it gets less than half the level and a
            // low-pass filter.
            s.Add(wave, i * step, d, notes[i], notes[i], wave == Wave.Square ? 0.35f : 0.8f, attack: 0.005f, decay: last ? 3f : 8f, lowPass: wave == Wave.Square ? 2500f : 0f);
            s.Add(Wave.Sine, i * step, d, notes[i] * 2f, notes[i] * 2f, 0.2f, attack: 0.005f, decay: last ? 4f : 10f);
        }
        return s.Normalize(0.8f).ToClip(name);
    }

    private static AudioClip Acid()
    {
        var s = new Synth(1.2f, seed: 101u).Add(Wave.Noise, 0f, 1.2f, 0, 0, 0.6f, attack: 0.05f, decay: 1.5f, lowPass: 3500f);
        // Six bubbles 0.16 apart; their start pitch climbs from 900 to 1450 while the end stays at
        // 1400, so the first five rise and the last dips slightly.
        for (int k = 0; k < 6; k++) s.Add(Wave.Sine, 0.1f + k * 0.16f, 0.05f, 900f + k * 110f, 1400f, 0.3f, decay: 40f);
        return s.Normalize(0.6f).ToClip("Acid");
    }

    private static AudioClip Crusher() => new Synth(0.6f, seed: 111u)
        .Add(Wave.Sine, 0f, 0.5f, 70f, 32f, 1f, attack: 0.002f, decay: 7f)
        .Add(Wave.Noise, 0f, 0.3f, 0, 0, 0.9f, attack: 0.001f, decay: 14f, lowPass: 900f)
        .Add(Wave.Square, 0.02f, 0.2f, 310f, 300f, 0.2f, attack: 0.001f, decay: 20f, lowPass: 1500f)
        .Normalize(0.9f).ToClip("Crusher");

    private static AudioClip Splash()
    {
        var s = new Synth(0.8f, seed: 121u).Add(Wave.Noise, 0f, 0.7f, 0, 0, 1f, attack: 0.005f, decay: 5f, lowPass: 2200f);
        // Five drops starting between 0.2 and 0.56, with both ends of the sweep rising with k: 400
        // to 900 first, 760 to 1300 last.
        for (int k = 0; k < 5; k++) s.Add(Wave.Sine, 0.2f + k * 0.09f, 0.05f, 400f + k * 90f, 900f + k * 100f, 0.3f, decay: 35f);
        return s.Normalize(0.8f).ToClip("Splash");
    }
}
