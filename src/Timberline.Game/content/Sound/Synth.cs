/*
 * Supplies the primitives from which recipes build a sound as an array of float samples. Static
 * methods work from their arguments alone, and the filters, fade and scaling overwrite the array
 * they are given; instance methods draw from the seeded generator, so their order of calls shapes
 * the result. Mixed layers may go beyond -1 to 1, so Normalize has to run after the last Mix and
 * before ToPcm.
 */
using Timberline.Core.Diagnostics;

namespace Timberline.Game.Content.Sound;

/// <summary>Small building blocks for synthesized sound: buffers of floats at one sample rate.</summary>
internal sealed class Synth
{
    /// <summary>
    /// Samples per second; frequencies of 11025 Hz and above cannot be represented and would fold
    /// back as false tones.
    /// </summary>
    public const int Rate = 22050;
    private readonly SeededRandom rng;

    public Synth(int seed) => rng = new SeededRandom(seed);

    /// <summary>
    /// Rounds down, so 0.05 s gives 1102 samples, but never returns an empty array, even for zero
    /// or negative lengths.
    /// </summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>
    /// Stretches a 0 to 1 draw to -1 to 1, so that noise is centred on silence: 0.25 becomes -0.5.
    /// </summary>
    public float Noise() => rng.Value * 2f - 1f;
    public float NextValue() => rng.Value;

    /// <summary>White noise shaped by an attack-decay envelope.</summary>
    public float[] NoiseBurst(float seconds, float attack, float decay)
    {
        var b = Buffer(seconds);
        for (int i = 0; i < b.Length; i++) b[i] = Noise() * Envelope(i / (float)Rate, attack, decay);
        return b;
    }

    /// <summary>Exponential attack-decay envelope: rises in <paramref name="attack"/> s, falls with time constant <paramref name="decay"/>.</summary>
    public static float Envelope(float t, float attack, float decay)
    {
        if (t < attack) return attack <= 0 ? 1f : t / attack;
        // The floor on decay prevents a division by zero. With attack 0.01 and decay 0.15, the
        // level at 0.16 s is 0.37.
        return MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));
    }

    /// <summary>A sine whose frequency glides from f0 to f1 over the buffer.</summary>
    public static float[] Sweep(float seconds, float f0, float f1, float attack, float decay)
    {
        var b = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = f0 + (f1 - f0) * (i / (float)b.Length);
            // Sums the phase instead of taking sin(2πft), which would make the glide twice as
            // steep as asked.
            phase += 2 * Math.PI * f / Rate;
            b[i] = MathF.Sin((float)phase) * Envelope(t, attack, decay);
        }
        return b;
    }

    public static void LowPass(float[] b, float cutoff)
    {
        // The share of the gap to the input closed per sample: a 380 Hz cutoff gives about 0.10,
        // so quick changes are smoothed away.
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float y = 0;
        for (int i = 0; i < b.Length; i++) { y += a * (b[i] - y); b[i] = y; }
    }

    public static void HighPass(float[] b, float cutoff)
    {
        float a = MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float lastX = 0, y = 0;
        // The raw input must be saved in lastX before b[i] is overwritten, since the next step
        // needs the unfiltered value.
        for (int i = 0; i < b.Length; i++) { y = a * (y + b[i] - lastX); lastX = b[i]; b[i] = y; }
    }

    /// <summary>Resonant band-pass (biquad) around a centre frequency.</summary>
    public static void BandPass(float[] b, float centre, float q)
    {
        // The centre passes at about unchanged level, and a higher q narrows the band. q must not
        // be zero.
        float w = 2f * MathF.PI * centre / Rate, alpha = MathF.Sin(w) / (2f * q);
        float b0 = alpha, b2 = -alpha, a0 = 1 + alpha, a1 = -2 * MathF.Cos(w), a2 = 1 - alpha;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float x = b[i];
            float y = (b0 * x + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            b[i] = y;
        }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at an offset in seconds, scaled.</summary>
    public static void Mix(float[] dst, float[] src, float at = 0f, float gain = 1f)
    {
        int o = (int)(at * Rate);
        // Whatever falls outside dst is dropped, not wrapped, so callers may let a note run past
        // the end.
        for (int i = 0; i < src.Length && o + i < dst.Length; i++) if (o + i >= 0) dst[o + i] += src[i] * gain;
    }

    /// <summary>A plucked string (Karplus-Strong): warm, cheap, good for music.</summary>
    public float[] Pluck(float freq, float seconds, float damping = 0.996f)
    {
        var b = Buffer(seconds);
        // The ring's length sets the pitch: 440 Hz gives 50 samples. At least two are needed to
        // average neighbours.
        int n = Math.Max(2, (int)(Rate / freq));
        var ring = new float[n];
        for (int i = 0; i < n; i++) ring[i] = Noise() * 0.8f;
        int k = 0;
        for (int i = 0; i < b.Length; i++)
        {
            int next = (k + 1) % n;
            float v = (ring[k] + ring[next]) * 0.5f * damping;
            b[i] = ring[k];
            // Each pass stores the damped average of two neighbours, so the noise loses its high
            // partials first and settles into a fading tone.
            ring[k] = v;
            k = next;
        }
        return b;
    }

    /// <summary>A soft pad note: detuned sines with slow attack.</summary>
    public static float[] Pad(float freq, float seconds, float attack = 0.8f)
    {
        var b = Buffer(seconds);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Attack is also the release time and must be above zero; at 0 the first sample would
            // be 0 / 0.
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, (seconds - t) / attack);
            float v = MathF.Sin(2 * MathF.PI * freq * t) + 0.5f * MathF.Sin(2 * MathF.PI * freq * 1.003f * t) + 0.25f * MathF.Sin(2 * MathF.PI * freq * 2.002f * t);
            b[i] = v * env / 1.75f;
        }
        return b;
    }

    public static void Normalize(float[] b, float peak = 0.9f)
    {
        float m = 0;
        foreach (var v in b) m = MathF.Max(m, MathF.Abs(v));
        // Leaves a silent buffer alone instead of dividing by almost nothing.
        if (m < 1e-6f) return;
        float k = peak / m;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
    }

    /// <summary>Fades both ends so a looping clip has no click at the seam.</summary>
    public static void LoopFade(float[] b, float seconds = 0.05f)
    {
        // Capped at half the length so that the two end windows never overlap.
        int n = Math.Min(b.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            float a = b[i], z = b[b.Length - 1 - i];
            b[i] = a * k + z * (1 - k);
            b[b.Length - 1 - i] = z * k + a * (1 - k);
        }
    }

    public static short[] ToPcm(float[] b)
    {
        var s = new short[b.Length];
        // Clamps before the cast, which would otherwise wrap an overload to the opposite sign.
        for (int i = 0; i < b.Length; i++) s[i] = (short)Math.Clamp((int)(b[i] * 32767f), short.MinValue, short.MaxValue);
        return s;
    }
}
