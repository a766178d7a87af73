/*
 * Measures rendered samples so that audio tests can assert on numbers instead of comparing
 * waveforms. Magnitude takes its stretch in seconds, Rms and ZeroCrossings take half-open index
 * ranges, and Peak reads the whole array.
 */
namespace Kindtown.Engine.Tests.Audio;

/// <summary>Small measurements on rendered samples.</summary>
internal static class SignalMath
{
    /// <summary>Amplitude of one frequency in a stretch of samples (Hann window, single-bin DFT).</summary>
    public static double Magnitude(float[] x, int sampleRate, double frequency, double fromSeconds, double toSeconds)
    {
        int a = (int)(fromSeconds * sampleRate), b = Math.Min(x.Length, (int)(toSeconds * sampleRate));
        int n = b - a;
        double re = 0, im = 0, wsum = 0;
        for (int i = 0; i < n; i++)
        {
            // The window needs three or more samples: with two, both weights are 0 and so is wsum,
            // the divisor below.
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            double ph = 2 * Math.PI * frequency * i / sampleRate;
            re += w * x[a + i] * Math.Cos(ph);
            im -= w * x[a + i] * Math.Sin(ph);
            wsum += w;
        }
        // A real sine splits evenly between positive and negative frequency, hence the factor 2.
        return 2 * Math.Sqrt(re * re + im * im) / wsum;
    }

    public static double Rms(float[] x, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += x[i] * (double)x[i];
        return Math.Sqrt(s / Math.Max(1, to - from));
    }

    public static int ZeroCrossings(float[] x, int from, int to)
    {
        int n = 0;
        // Zero counts as positive, so 0 followed by 0.1 is no crossing.
        for (int i = Math.Max(1, from); i < to; i++)
            if ((x[i - 1] < 0) != (x[i] < 0)) n++;
        return n;
    }

    public static double Peak(float[] x) => x.Length == 0 ? 0 : x.Max(v => Math.Abs(v));
}
