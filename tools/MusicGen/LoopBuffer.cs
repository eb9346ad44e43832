namespace MusicGen;

/// <summary>
/// A mono sample buffer that is one loop long. Sound written past the end wraps to the
/// start, so note tails ring on into the next pass of the loop and the join has no seam.
/// </summary>
public sealed class LoopBuffer(int length, int sampleRate)
{
    public int SampleRate { get; } = sampleRate;

    public float[] Samples { get; } = new float[length];

    public int Length => Samples.Length;

    /// <summary>Adds a voice that starts at a sample position and lasts the given number of samples.</summary>
    public void Add(int start, int count, Func<double, double> voice, double gain)
    {
        for (var i = 0; i < count; i++)
        {
            var index = (start + i) % Length;
            Samples[index] += (float)(voice(i / (double)SampleRate) * gain);
        }
    }
}
