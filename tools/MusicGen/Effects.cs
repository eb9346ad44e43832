namespace MusicGen;

/// <summary>
/// Room and tone shaping applied around the loop: each effect runs over the loop several
/// times in a row, carrying its state, and keeps the last pass, so its echoes of the end
/// land at the start exactly as they would when the loop plays again.
/// </summary>
public static class Effects
{
    private const int Passes = 3;

    /// <summary>A small Schroeder room: four feedback combs in parallel, then two all-passes.</summary>
    public static void Room(float[] samples, int sampleRate, double wet)
    {
        var scale = sampleRate / 44100.0;
        var combs = new[] { 1557, 1617, 1491, 1422 }.Select(d => new Comb((int)(d * scale), 0.8, 0.25)).ToArray();
        var allPasses = new[] { 556, 341 }.Select(d => new AllPass((int)(d * scale), 0.5)).ToArray();
        var output = new float[samples.Length];
        for (var pass = 0; pass < Passes; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                var x = samples[i];
                var y = 0.0;
                foreach (var comb in combs)
                {
                    y += comb.Process(x);
                }

                y *= 0.25;
                foreach (var ap in allPasses)
                {
                    y = ap.Process(y);
                }

                output[i] = (float)(x + wet * y);
            }
        }

        Array.Copy(output, samples, samples.Length);
    }

    /// <summary>A gentle one-pole low-pass that takes the edge off the highest partials.</summary>
    public static void Soften(float[] samples, int sampleRate, double cutoffHz)
    {
        var a = Math.Exp(-2 * Math.PI * cutoffHz / sampleRate);
        var output = new float[samples.Length];
        double state = 0;
        for (var pass = 0; pass < Passes; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                state = (1 - a) * samples[i] + a * state;
                output[i] = (float)state;
            }
        }

        Array.Copy(output, samples, samples.Length);
    }

    /// <summary>Scales the loop so its highest peak sits at the given level in dBFS.</summary>
    public static double Normalise(float[] samples, double peakDb)
    {
        var peak = samples.Max(s => Math.Abs(s));
        var gain = Math.Pow(10, peakDb / 20) / peak;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(samples[i] * gain);
        }

        return gain;
    }

    private sealed class Comb(int delay, double feedback, double damp)
    {
        private readonly double[] _line = new double[delay];
        private int _at;
        private double _low;

        public double Process(double x)
        {
            var y = _line[_at];
            _low = y * (1 - damp) + _low * damp;
            _line[_at] = x + _low * feedback;
            _at = (_at + 1) % _line.Length;
            return y;
        }
    }

    private sealed class AllPass(int delay, double gain)
    {
        private readonly double[] _line = new double[delay];
        private int _at;

        public double Process(double x)
        {
            var delayed = _line[_at];
            var y = -x + delayed;
            _line[_at] = x + delayed * gain;
            _at = (_at + 1) % _line.Length;
            return y;
        }
    }
}
