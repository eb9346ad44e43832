/*
 * Holds the music as tables and mixes it into one loop buffer. Render goes through the bars, takes
 * each bar's chord and melody by index, and adds every note as a voice function from Instruments
 * at a sample position. Voices are summed, so the order of the Add calls carries no musical
 * meaning and the gains set the balance. Notes near the end may run past it, since LoopBuffer
 * wraps them to the start.
 */
namespace MusicGen;

/// <summary>
/// Sixteen bars in F major at 90 beats a minute: a bass, a marimba arpeggio, a marimba
/// melody with bell sparkles, and a light pulse. The last bar's C chord leads back into
/// the first bar's F, so the loop turns over like a new verse.
/// </summary>
public static class Score
{
    public const int BeatsPerBar = 4;
    public const int Bars = 16;
    public const double Bpm = 90;

    // Chords as MIDI notes: root in the bass octave, then the chord tones for the arpeggio.
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["F"] = [41, 53, 57, 60, 65],
        ["Dm"] = [38, 50, 53, 57, 62],
        ["Bb"] = [46, 50, 53, 58, 62],
        ["C"] = [36, 52, 55, 60, 64],
        ["Gm"] = [43, 50, 55, 58, 62],
        ["Am"] = [45, 52, 57, 60, 64],
    };

    /// <summary>
    /// One chord name per bar. Render indexes this and Melody by bar, so both need at least Bars
    /// entries, and each name must be a key of Chords.
    /// </summary>
    private static readonly string[] Progression =
    [
        "F", "Dm", "Bb", "C", "F", "Dm", "Gm", "C",
        "Bb", "C", "Am", "Dm", "Gm", "C", "F", "C",
    ];

    // Melody per bar: (beat, MIDI note, length in beats).
    private static readonly (double Beat, int Note, double Length)[][] Melody =
    [
        [(0, 69, 1), (1, 72, 1), (2, 77, 1.5), (3.5, 76, 0.5)],
        [(0, 74, 1.5), (1.5, 72, 0.5), (2, 69, 2)],
        [(0, 70, 1), (1, 74, 1), (2, 77, 1), (3, 74, 1)],
        [(0, 72, 1.5), (1.5, 76, 0.5), (2, 79, 2)],
        [(0, 81, 1), (1, 79, 0.5), (1.5, 77, 0.5), (2, 72, 2)],
        [(0, 74, 0.5), (0.5, 77, 0.5), (1, 81, 1), (2, 79, 1), (3, 77, 1)],
        [(0, 79, 1.5), (1.5, 77, 0.5), (2, 74, 1), (3, 70, 1)],
        [(0, 72, 3)],
        [(0, 77, 1), (1, 74, 1), (2, 70, 1), (3, 74, 1)],
        [(0, 76, 1), (1, 79, 1), (2, 76, 1), (3, 72, 1)],
        [(0, 72, 1), (1, 76, 1), (2, 81, 2)],
        [(0, 77, 1), (1, 76, 0.5), (1.5, 74, 0.5), (2, 69, 2)],
        [(0, 70, 1), (1, 74, 1), (2, 79, 1.5), (3.5, 77, 0.5)],
        [(0, 76, 1), (1, 74, 1), (2, 72, 1), (3, 76, 1)],
        [(0, 77, 1.5), (1.5, 81, 0.5), (2, 79, 1), (3, 77, 1)],
        [(0, 76, 2), (2, 72, 1.5)],
    ];

    /// <summary>
    /// Positions in a chord array, one per half beat. Position 0 is left out because it is the bass
    /// root. For F this plays 53, 57, 60, 57, 65, 60, 57, 60.
    /// </summary>
    private static readonly int[] ArpeggioOrder = [1, 2, 3, 2, 4, 3, 2, 3];

    public static LoopBuffer Render(int sampleRate)
    {
        // Rounding the beat first makes the loop a whole number of equal beats. At 22050 Hz a beat
        // is 14700 samples, so 64 beats give 940800 samples, about 42.67 s.
        var samplesPerBeat = (int)Math.Round(sampleRate * 60 / Bpm);
        var loop = new LoopBuffer(samplesPerBeat * BeatsPerBar * Bars, sampleRate);
        // Bars and beats count from 0: bar 1, beat 3.5 is 7.5 beats in, sample 110250 at 22050 Hz.
        int At(int bar, double beat) => (int)Math.Round((bar * BeatsPerBar + beat) * samplesPerBeat);
        int Len(double seconds) => (int)(seconds * sampleRate);
        var beatSeconds = 60 / Bpm;

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[Progression[bar]];

            // The sample count must outlast the note and its 0.08 s release, or the tail is cut.
            // Here the note is held for 1.2 s and silent by 1.28 s, well within 2.2 s.
            loop.Add(At(bar, 0), Len(2.2), Instruments.Bass(chord[0], beatSeconds * 1.8), 0.42);
            // Seven semitones up is the fifth of the chord, and the twelve below is the octave.
            loop.Add(At(bar, 2), Len(1.6), Instruments.Bass(chord[0] + 7, beatSeconds * 1.3), 0.34);
            loop.Add(At(bar, 3.5), Len(0.8), Instruments.Bass(chord[0] + 12, beatSeconds * 0.4), 0.2);

            for (var step = 0; step < 8; step++)
            {
                var note = chord[ArpeggioOrder[step]];
                var accent = step % 2 == 0 ? 1.0 : 0.75;
                loop.Add(At(bar, step * 0.5), Len(1.4), Instruments.Marimba(note, 0.6), 0.13 * accent);
            }

            foreach (var (beat, note, length) in Melody[bar])
            {
                // The extra 0.6 s lets the bar ring after its written length. One beat gives about
                // 1.27 s, while half a beat would give 0.93 s and is raised to 1.2 s.
                loop.Add(At(bar, beat), Len(Math.Max(1.2, length * beatSeconds + 0.6)), Instruments.Marimba(note), 0.3);
            }

            if (bar % 2 == 0)
            {
                // The bell doubles the bar's first melody note an octave higher, so Melody needs
                // at least one note in every even-numbered bar.
                var (_, first, _) = Melody[bar][0];
                loop.Add(At(bar, 0), Len(3), Instruments.Bell(first + 12), 0.07);
            }

            loop.Add(At(bar, 0), Len(0.6), Instruments.Thump(), 0.3);
            loop.Add(At(bar, 2), Len(0.6), Instruments.Thump(), 0.22);
            for (var step = 0; step < 4; step++)
            {
                // Each off-beat hit gets its own seed, 0 to 63 over the loop, so the noise differs
                // from hit to hit.
                loop.Add(At(bar, step + 0.5), Len(0.15), Instruments.Shaker(bar * 4 + step), 0.05);
            }
        }

        return loop;
    }
}
