using NAudio.Dsp;
using Timberline.Core.Audio;

namespace Timberline.Tests.Audio;

/// <summary>Measures on a captured mix (48 kHz stereo, interleaved): level, balance, brightness, and where a known clip sounds.</summary>
internal static class Listening
{
    public const int Rate = AudioMixer.SampleRate;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>RMS of both channels over sample frames [from, from + count).</summary>
    public static double Rms(ReadOnlySpan<float> mix, int from, int count) => Math.Sqrt((Energy(mix, from, count, 0) + Energy(mix, from, count, 1)) / 2);

    /// <summary>Mean square of one channel (0 left, 1 right) over sample frames [from, from + count).</summary>
    public static double Energy(ReadOnlySpan<float> mix, int from, int count, int channel)
    {
        from = Math.Max(0, from);
        int end = Math.Min(mix.Length / 2, from + count);
        if (end <= from) return 0;
        double sum = 0;
        for (int i = from; i < end; i++) { double s = mix[2 * i + channel]; sum += s * s; }
        return sum / (end - from);
    }

    /// <summary>Start (in sample frames) of the loudest window of <paramref name="window"/> frames, stepped by a tenth of it.</summary>
    public static int LoudestWindow(ReadOnlySpan<float> mix, int window)
    {
        int best = 0;
        double bestRms = -1;
        for (int at = 0; at + window <= mix.Length / 2; at += window / 10)
        {
            double r = Rms(mix, at, window);
            if (r > bestRms) { bestRms = r; best = at; }
        }
        return best;
    }

    /// <summary>Spectral centroid in Hz of the mid (left + right) signal over sample frames [from, from + 8192).</summary>
    public static double Centroid(ReadOnlySpan<float> mix, int from)
    {
        const int m = 13, n = 1 << m;
        var data = new Complex[n];
        for (int i = 0; i < n; i++)
        {
            int k = from + i;
            float s = 2 * k + 1 < mix.Length && k >= 0 ? mix[2 * k] + mix[2 * k + 1] : 0f;
            data[i].X = s * (float)FastFourierTransform.HannWindow(i, n);
        }
        FastFourierTransform.FFT(true, m, data);
        double num = 0, den = 0;
        for (int i = 1; i < n / 2; i++)
        {
            double p = data[i].X * data[i].X + data[i].Y * data[i].Y;
            num += p * i * Rate / (double)n;
            den += p;
        }
        return den == 0 ? 0 : num / den;
    }

    /// <summary>Share of the mid signal's power between <paramref name="lowHz"/> and <paramref name="highHz"/>, over sample frames [from, from + count).</summary>
    public static double BandShare(ReadOnlySpan<float> mix, int from, int count, double lowHz, double highHz)
    {
        const int m = 13, n = 1 << m;
        double inBand = 0, all = 0;
        var data = new Complex[n];
        for (int at = from; at + n <= from + count; at += n)
        {
            for (int i = 0; i < n; i++)
            {
                int k = at + i;
                data[i].X = (mix[2 * k] + mix[2 * k + 1]) * (float)FastFourierTransform.HannWindow(i, n);
                data[i].Y = 0;
            }
            FastFourierTransform.FFT(true, m, data);
            for (int i = 1; i < n / 2; i++)
            {
                double p = data[i].X * data[i].X + data[i].Y * data[i].Y, f = i * Rate / (double)n;
                all += p;
                if (f >= lowHz && f < highHz) inBand += p;
            }
        }
        return all == 0 ? 0 : inBand / all;
    }

    /// <summary>A clip as the mixer plays it at <paramref name="pitch"/>: its samples taken to 48 kHz, the first <paramref name="seconds"/> of it.</summary>
    public static float[] Template(SoundClip clip, double seconds, float pitch = 1f)
    {
        double step = clip.SampleRate * (double)pitch / Rate;
        int n = Math.Min(Frames(seconds), (int)((clip.Samples.Length - 1) / step));
        var t = new float[n];
        for (int i = 0; i < n; i++)
        {
            double x = i * step;
            int a = (int)x;
            double f = x - a;
            t[i] = (float)((clip.Samples[a] * (1 - f) + clip.Samples[Math.Min(a + 1, clip.Samples.Length - 1)] * f) / 32768.0);
        }
        return t;
    }

    /// <summary>
    /// Where <paramref name="template"/> sounds in the mix between sample frames <paramref name="from"/> and
    /// <paramref name="to"/>: the start of the best match and how alike it is there (normalised correlation
    /// of the mid signal, 1 = the clip alone).
    /// </summary>
    public static (int at, double match) Find(ReadOnlySpan<float> mix, float[] template, int from, int to)
    {
        double tt = 0;
        foreach (var v in template) tt += v * v;
        int bestAt = from;
        double best = -1;
        int limit = mix.Length / 2 - template.Length;
        for (int pass = 0; pass < 2; pass++)
        {
            int step = pass == 0 ? 8 : 1;
            int a = pass == 0 ? from : bestAt - 8, b = pass == 0 ? to : bestAt + 8;
            for (int lag = Math.Max(0, a); lag <= Math.Min(b, limit); lag += step)
            {
                double xy = 0, xx = 0;
                for (int i = 0; i < template.Length; i++)
                {
                    double x = mix[2 * (lag + i)] + mix[2 * (lag + i) + 1];
                    xy += x * template[i];
                    xx += x * x;
                }
                double c = xx == 0 ? 0 : xy / Math.Sqrt(xx * tt);
                if (c > best) { best = c; bestAt = lag; }
            }
        }
        return (bestAt, best);
    }
}
