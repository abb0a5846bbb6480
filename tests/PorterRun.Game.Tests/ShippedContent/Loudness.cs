namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// Loudness as ITU-R BS.1770 measures it: K-weighting, then the mean square over a 400 ms window
/// (momentary loudness), in LUFS. The 400 ms window because most effects are shorter than a
/// second. A mono effect counts as played centred at constant power (the same figure as the
/// buffer alone); a loop's windows wrap round its end, an effect's run into the silence after it.
/// </summary>
internal static class Loudness
{
    public const double WindowSeconds = 0.4, HopSeconds = 0.05;

    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2)
    {
        public double[] Run(double[] x)
        {
            var y = new double[x.Length];
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double v = B0 * x[i] + B1 * x1 + B2 * x2 - A1 * y1 - A2 * y2;
                (x2, x1, y2, y1) = (x1, x[i], y1, v);
                y[i] = v;
            }
            return y;
        }
    }

    private static (Biquad Shelf, Biquad High) KWeighting(int rate)
    {
        double g = 3.99984385397, q = 0.7071752369554193, fc = 1681.9744509555319;
        double k = Math.Tan(Math.PI * fc / rate), vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        q = 0.5003270373238773; fc = 38.13547087602444;
        k = Math.Tan(Math.PI * fc / rate);
        a0 = 1 + k / q + k * k;
        var high = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return (shelf, high);
    }

    /// <summary>A small laptop speaker: nothing under about 200 Hz (24 dB per octave).</summary>
    public static double[] Speaker(int rate, double[] x)
    {
        double w = 2 * Math.PI * 200 / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.707);
        var hp = new Biquad((1 + c) / 2 / (1 + alpha), -(1 + c) / (1 + alpha), (1 + c) / 2 / (1 + alpha), -2 * c / (1 + alpha), (1 - alpha) / (1 + alpha));
        return hp.Run(hp.Run(x));
    }

    /// <summary>The momentary loudness of every 400 ms window, one each 50 ms.</summary>
    public static List<double> Momentary(int rate, double[][] channels, bool loop, bool speaker = false)
    {
        var (shelf, high) = KWeighting(rate);
        int n = channels[0].Length, win = (int)(WindowSeconds * rate), hop = (int)(HopSeconds * rate);
        var prefix = new List<double[]>();
        foreach (var ch in channels)
        {
            // A loop is weighted as if it had been playing: run twice, keep the second pass.
            var x = loop ? [.. ch, .. ch] : ch;
            if (speaker) x = Speaker(rate, x);
            var y = high.Run(shelf.Run(x));
            if (loop) y = y[n..];
            var pre = new double[n + win + 1];
            for (int i = 0; i < n + win; i++)
            {
                double v = i < n ? y[i] : loop ? y[i - n] : 0;
                pre[i + 1] = pre[i] + v * v;
            }
            prefix.Add(pre);
        }
        var m = new List<double>();
        for (int s = 0; s < n; s += hop)
        {
            double e = prefix.Sum(p => p[s + win] - p[s]) / win;
            m.Add(-0.691 + 10 * Math.Log10(Math.Max(e, 1e-12)));
        }
        return m;
    }

    /// <summary>An effect's loudness: its loudest 400 ms.</summary>
    public static double OfEffect(int rate, double[] x, bool speaker = false) => Momentary(rate, [x], loop: false, speaker).Max();

    /// <summary>A music loop's loudness to mix against: its loud moments (the 95th percentile of
    /// its windows), so an effect must rise over the music's peaks, not its average.</summary>
    public static double OfMusic(int rate, double[][] channels, bool speaker = false)
    {
        var m = Momentary(rate, channels, loop: true, speaker).Order().ToList();
        return m[Math.Min(m.Count - 1, (int)(0.95 * m.Count))];
    }
}
