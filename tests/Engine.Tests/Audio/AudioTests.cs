/*
 * Tests audio mostly without a sound device: HeardVolume gives the loudness a source would have,
 * and the Played log with IsPlaying stands for actual output. Sources live in a Runtime, and
 * stepping it moves their playing time on, so ends of clips are checked by counting frames. Clips
 * are synthesised on the spot, which keeps the tests free of sound files. Real playback is tested
 * separately, in a class whose test is skipped where no device is found.
 */
using System.Numerics;
using RagBrawl.Engine.Audio;

namespace RagBrawl.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The tone fills the whole clip, so the given seconds are also how long a play lasts.
    /// </summary>
    private static AudioClip Beep(string name, float seconds = 0.2f) =>
        new Synth(seconds).Add(Wave.Sine, 0f, seconds, 660f, 660f, 1f).Normalize().ToClip(name);

    /// <summary>
    /// Between the two distances the volume is (max - distance) / (max - min): at 10.5 that is 9.5
    /// / 19 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]     // inside the minimum distance: full
    [InlineData(10.5f, 0.5f)]
    [InlineData(20f, 0f)]    // the maximum distance: silent
    [InlineData(35f, 0f)]
    public void Spatial_sources_fade_linearly_to_silence_at_their_maximum_distance(float distance, float expected)
    {
        using var runtime = new Runtime(1);
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        var source = new GameObject("Crusher").AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.RolloffMode = RolloffMode.Linear;
        source.MinDistance = 1f;
        source.MaxDistance = 20f;
        source.Transform.Position = listener.Transform.Position + new Vector3(0, 0, distance);
        Assert.Equal(expected, AudioSystem.For(runtime).HeardVolume(source, 1f, out _), 3);
    }

    /// <summary>
    /// Decibels become a factor of 10^(dB / 20), so -6.0206 gives 0.5. At -80 the factor is at most
    /// 0.0001, which is 0 to the three decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(0f, -80f, 0f)]     // a muted master silences its groups
    [InlineData(-80f, 0f, 0f)]
    public void Mixer_groups_scale_what_is_heard(float effectsDb, float masterDb, float expected)
    {
        using var runtime = new Runtime(1);
        var mixer = new AudioMixer("Mixer");
        var effects = mixer.AddGroup("Effects");
        // Exposing the master under a name is what lets SetFloat reach it; SetFloat returns true
        // when it has set the value.
        mixer.ExposeVolume("Volume", mixer.Master);
        effects.VolumeDb = effectsDb;
        Assert.True(mixer.SetFloat("Volume", masterDb));
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = effects;
        Assert.Equal(expected, AudioSystem.For(runtime).HeardVolume(source, 1f, out _), 3);
        Assert.Equal(new[] { "Master", "Master/Effects" }, mixer.FindMatchingGroups("Master").Select(g => g.Path));
    }

    [Fact]
    public void Without_a_device_plays_are_silent_but_logged_and_timed()
    {
        using var runtime = new Runtime(1);
        var audio = AudioSystem.For(runtime);
        var source = new GameObject("Hand").AddComponent<AudioSource>();
        source.PlayOneShot(Beep("Punch1"), 0.5f);
        source.Clip = Beep("Loop", 0.1f);
        source.Loop = true;
        source.Play();
        Assert.True(source.IsPlaying);

        runtime.Time.TimeScale = 0f; // sounds run on real time
        runtime.StepFrames(18);      // 0.3 s: the one-shot is over, the loop goes on
        Assert.True(source.IsPlaying);
        // The 0.2 s one-shot has left the list by itself after 0.3 s, while the 0.1 s clip would
        // have ended too without its loop flag.
        Assert.Empty(source.OneShots);
        source.Stop();
        Assert.False(source.IsPlaying);

        // The log keeps plays in starting order and still holds them after they end or are
        // stopped. The loop's volume of 1 is the source's default.
        Assert.Equal(new[] { ("Punch1", true, 0.5f), ("Loop", false, 1f) }, audio.Played.Select(p => (p.Clip, p.OneShot, p.Volume)));
        Assert.Equal("Hand", audio.Played[0].Source);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_starts_so_it_can_be_set_up_first()
    {
        using var runtime = new Runtime(1);
        var source = new GameObject("Ambience").AddComponent<AudioSource>();
        source.Clip = Beep("Wind", 1f);
        source.PlayOnAwake = true;
        // Adding the component must not start it, or the clip and flag set afterwards would come
        // too late; the first step does.
        Assert.False(source.IsPlaying);
        runtime.StepFrames(1);
        Assert.True(source.IsPlaying);
        // 70 frames are about 1.17 s, past the end of the 1 s clip.
        runtime.StepFrames(70);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Synthesised_clips_have_the_asked_length_and_sound()
    {
        var clip = new Synth(0.25f, 22050, seed: 3).Add(Wave.Noise, 0f, 0.1f, 0, 0, 1f, lowPass: 1000f).Add(Wave.Square, 0.1f, 0.15f, 200, 100, 0.5f).Normalize(0.8f).ToClip("Mix");
        Assert.Equal(0.25f, clip.Length, 3);
        // Normalizing to 0.8 puts the 16-bit peak near 0.8 * 32767 = 26214. The cast to int avoids
        // an overflow in Abs for -32768.
        Assert.InRange(clip.Samples.Max(s => Math.Abs((int)s)), 26000, 26300);
        var wav = clip.ToWav();
        // A plain WAV header takes 44 bytes, followed by two bytes per sample.
        Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
    }
}

/// <summary>A test that needs a sound device: a sound card, or ALSA pointed at its null device (ALSA_CONFIG_PATH).</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        // Finding either one only lets the test run; whether the device opens is asserted in the
        // test itself.
        bool card = Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"));
        if (!card) Skip = "no sound device here";
    }
}

public class AudioDeviceTests
{
    [AudioDeviceFact]
    public void With_a_device_clips_really_play_and_stop()
    {
        using var runtime = new Runtime(1);
        // Opened before the try block, so the finally closes a device that did open.
        Assert.True(AudioSystem.TryOpenDevice(), "the device did not open");
        try
        {
            var source = new GameObject("S").AddComponent<AudioSource>();
            source.Clip = new Synth(0.2f).Add(Wave.Sine, 0f, 0.2f, 440f, 440f, 1f).ToClip("Tone");
            source.Play();
            // ALSA's null device takes samples faster than real time, so only start and end are checked
            Assert.True(source.Main.OnDevice);
            Assert.True(Raylib_cs.Raylib.IsSoundValid(source.Main.Sound));
            // A real wait, not stepped frames, because the device plays on its own clock; 400 ms
            // is twice the clip's length.
            Thread.Sleep(400);
            Assert.False(Raylib_cs.Raylib.IsSoundPlaying(source.Main.Sound));
        }
        finally { AudioSystem.CloseDevice(); }
    }
}
