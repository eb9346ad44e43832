/*
 * Renders the score, shapes the samples in place, writes them to a WAV file and prints a short
 * report. The effects all rewrite the same array, and Normalise comes last because the filter and
 * the room both change the peak.
 */
using System.Globalization;

namespace MusicGen;

/// <summary>
/// Synthesises Tamblewick's background music loop and writes it as a 16-bit mono WAV.
/// Usage: dotnet run --project tools/MusicGen -- [--out assets/Resources/Audio/music.wav]
/// </summary>
public static class Program
{
    private const int SampleRate = 22050;
    private const double PeakDb = -3;

    public static int Main(string[] args)
    {
        var i = Array.IndexOf(args, "--out");
        // A trailing "--out" without a value falls back to the default path.
        var output = i >= 0 && i + 1 < args.Length ? args[i + 1] : Path.Combine("assets", "Resources", "Audio", "music.wav");

        var loop = Score.Render(SampleRate);
        var samples = loop.Samples;
        Effects.Soften(samples, SampleRate, 5500);
        Effects.Room(samples, SampleRate, 0.22);
        Effects.Normalise(samples, PeakDb);
        WavWriter.Write(output, samples, SampleRate);

        // Compares the jump from the last sample to the first with the mean step between
        // neighbours; a much larger seam would be heard as a click.
        var seam = Math.Abs(samples[^1] - samples[0]);
        var typicalStep = Enumerable.Range(1, samples.Length - 1).Average(k => Math.Abs(samples[k] - samples[k - 1]));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{output}: {samples.Length / (double)SampleRate:0.00} s, {SampleRate} Hz mono 16-bit, peak {PeakDb} dBFS, seam step {seam:0.00000} (mean step {typicalStep:0.00000})"));
        return 0;
    }
}
