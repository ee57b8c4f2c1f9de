namespace RagBrawl.Engine.Audio;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Builds clips from simple parts: tones and noise with envelopes, pitch slides, low-pass filtering
/// and mixing at offsets. Deterministic for a given seed, so the game's sounds are the same every run.
/// </summary>
public sealed class Synth
{
    public const int DefaultRate = 22050;

    private float[] buffer;
    private uint noiseState;

    public Synth(float seconds, int sampleRate = DefaultRate, uint seed = 1)
    {
        SampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public float Seconds => buffer.Length / (float)SampleRate;

    /// <summary>
    /// Adds a voice from <paramref name="start"/> for <paramref name="duration"/> seconds, sliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, with a linear attack and an exponential decay.
    /// </summary>
    public Synth Add(Wave wave, float start, float duration, float fromHz, float toHz, float gain,
        float attack = 0.005f, float decay = 6f, float lowPass = 0f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(duration * SampleRate);
        double phase = 0;
        float lp = 0f;
        float alpha = lowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * lowPass / SampleRate) : 1f;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = n <= 1 ? 0f : i / (float)(n - 1);
            float hz = fromHz + (toHz - fromHz) * k;
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Wave.Saw => 2f * p - 1f,
                _ => NextNoise(),
            };
            if (lowPass > 0f) { lp += (v - lp) * alpha; v = lp; }
            float env = (attack > 0f && t < attack ? t / attack : 1f) * MathF.Exp(-decay * t);
            float fadeOut = MathF.Min(1f, (n - i) / (SampleRate * 0.004f)); // no click at the end
            buffer[s0 + i] += v * env * gain * fadeOut;
        }
        return this;
    }

    /// <summary>Scales the whole clip so its loudest sample reaches <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.8f)
    {
        float max = 0f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-6f) return this;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return this;
    }

    public AudioClip ToClip(string name)
    {
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) samples[i] = (short)Math.Clamp((int)(buffer[i] * 32767f), -32768, 32767);
        return new AudioClip(name, samples, SampleRate);
    }

    private float NextNoise()
    {
        // xorshift: cheap, repeatable
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
