namespace MusicGen;

/// <summary>
/// The voices of the loop, each a function of the time since the note began (seconds).
/// Every voice starts from silence with a short ramp, so no note begins with a click.
/// </summary>
public static class Instruments
{
    private const double Tau = Math.PI * 2;

    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static double Ramp(double t, double attack) => t >= attack ? 1 : t / attack;

    /// <summary>Wooden bar: a warm fundamental, the bar's fourth-harmonic mode and a short mallet knock.</summary>
    public static Func<double, double> Marimba(int midi, double brightness = 1)
    {
        var f = Frequency(midi);
        var decay = 0.55 * Math.Pow(440 / f, 0.35);
        return t =>
        {
            var body = Math.Sin(Tau * f * t) * Math.Exp(-t / decay);
            var mode2 = 0.22 * brightness * Math.Sin(Tau * f * 3.98 * t) * Math.Exp(-t / (decay * 0.22));
            var knock = 0.08 * brightness * Math.Sin(Tau * f * 9.1 * t) * Math.Exp(-t / 0.012);
            return (body + mode2 + knock) * Ramp(t, 0.003);
        };
    }

    /// <summary>Soft glassy bell from two-operator FM with an inharmonic modulator.</summary>
    public static Func<double, double> Bell(int midi)
    {
        var f = Frequency(midi);
        return t =>
        {
            var index = 1.6 * Math.Exp(-t / 0.35);
            var mod = index * Math.Sin(Tau * f * 3.5 * t);
            return Math.Sin(Tau * f * t + mod) * Math.Exp(-t / 1.1) * Ramp(t, 0.004);
        };
    }

    /// <summary>Round plucked bass: sine with a little second harmonic at the start, released at the note's end.</summary>
    public static Func<double, double> Bass(int midi, double length)
    {
        var f = Frequency(midi);
        return t =>
        {
            var tone = Math.Sin(Tau * f * t) + 0.3 * Math.Sin(Tau * 2 * f * t) * Math.Exp(-t / 0.15);
            var release = t < length ? 1 : Math.Max(0, 1 - (t - length) / 0.08);
            return tone * Math.Exp(-t / 0.9) * Ramp(t, 0.012) * release;
        };
    }

    /// <summary>Gentle low thump: a sine whose pitch glides down.</summary>
    public static Func<double, double> Thump() => t =>
    {
        var phase = Tau * (45 * t + 45 * 0.05 * (1 - Math.Exp(-t / 0.05)));
        return Math.Sin(phase) * Math.Exp(-t / 0.13) * Ramp(t, 0.004);
    };

    /// <summary>Soft shaker: high-passed noise in a short envelope, from a fixed seed.</summary>
    public static Func<double, double> Shaker(int seed)
    {
        var rng = new Random(seed);
        var noise = new double[4000];
        double previous = 0, filtered = 0;
        for (var i = 0; i < noise.Length; i++)
        {
            var white = rng.NextDouble() * 2 - 1;
            filtered = 0.75 * (filtered + white - previous);
            previous = white;
            noise[i] = filtered;
        }

        return t =>
        {
            var i = (int)(t * 22050) % noise.Length;
            return noise[i] * Math.Exp(-t / 0.028) * Ramp(t, 0.006);
        };
    }
}
