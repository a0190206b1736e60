namespace PocketPutt.Tools.SfxGen;

/// <summary>
/// The music loops: a few bars each, drawn with the same synth as the effects. Every loop is a
/// whole number of bars, and notes that ring past the end fold back onto the start, so a loop
/// played round and round has no seam to hear.
/// </summary>
public static class Music
{
    public const int MusicRate = Synth.Rate / 2;

    /// <summary>Key, tempo (beats a minute), bars, and how each is drawn.</summary>
    public static readonly (string Name, double Bpm, int Bars, Action<Synth, double> Draw)[] All =
    [
        ("home", 104, 4, Home),
        ("stage", 118, 4, Stage),
        ("capsule", 136, 4, Capsule),
    ];

    /// <summary>Renders a loop: its bars plus two seconds for tails, folded to the loop's length.</summary>
    public static short[] Render(double bpm, int bars, Action<Synth, double> draw, uint seed)
    {
        var beat = 60.0 / bpm;
        var loopSeconds = bars * 4 * beat;
        var synth = new Synth(loopSeconds + 2.0, seed);
        draw(synth, beat);
        return synth.FinishLoop(loopSeconds);
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // C major, warm and slow: I vi IV V, a soft pad, a walking bass and a chime arpeggio.
    private static void Home(Synth s, double beat)
    {
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar];
            foreach (var n in chord)
            {
                s.Tone(t0, 4 * beat, Hz(n), Hz(n), 0.05, attack: 0.25, decay: 3.0, shape: Shape.Triangle, vibratoHz: 4.5, vibratoDepth: 0.002);
            }

            for (var b = 0; b < 4; b++)
            {
                var bass = chord[0] - 24 + (b == 2 ? 7 : 0);
                s.Tone(t0 + (b * beat), beat * 0.9, Hz(bass), Hz(bass), 0.16, attack: 0.01, decay: 0.35, shape: Shape.Triangle);
            }

            int[] order = [0, 1, 2, 1, 2, 0, 1, 2];
            for (var e = 0; e < 8; e++)
            {
                s.Chime(t0 + (e * beat / 2), Hz(chord[order[e]] + 12), 0.07, length: 0.9, decay: 0.25);
            }
        }
    }

    // A minor, brisker, for play: i VI III VII, plucked eighths and a light shaker.
    private static void Stage(Synth s, double beat)
    {
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar];
            for (var e = 0; e < 8; e++)
            {
                var n = chord[e % 3] + (e >= 4 ? 12 : 0);
                s.Tone(t0 + (e * beat / 2), beat * 0.45, Hz(n), Hz(n), 0.08, attack: 0.004, decay: 0.12, shape: Shape.Square);
            }

            for (var b = 0; b < 4; b++)
            {
                var bass = chord[0] - 24;
                s.Tone(t0 + (b * beat), beat * 0.7, Hz(bass), Hz(bass), 0.2, attack: 0.008, decay: 0.25, shape: Shape.Sine);
                s.Noise(t0 + (b * beat) + (beat / 2), 0.06, 6000, 9000, 0.03, decay: 0.02, highPassHz: 3000);
            }
        }
    }

    // F major, bouncy, for the machine: a little tune over off-beat chords.
    private static void Capsule(Synth s, double beat)
    {
        int[][] chords = [[65, 69, 72], [62, 65, 69], [58, 62, 65], [60, 64, 67]];
        int[] tune = [77, 76, 74, 72, 74, 76, 77, 79, 81, 79, 77, 74, 72, 74, 76, 72];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar];
            for (var b = 0; b < 4; b++)
            {
                s.Tone(t0 + (b * beat), beat * 0.5, Hz(chord[0] - 24), Hz(chord[0] - 24), 0.18, attack: 0.005, decay: 0.2, shape: Shape.Triangle);
                foreach (var n in chord)
                {
                    s.Tone(t0 + (b * beat) + (beat / 2), beat * 0.3, Hz(n), Hz(n), 0.035, attack: 0.004, decay: 0.08, shape: Shape.Square);
                }

                s.Chime(t0 + (b * beat), Hz(tune[(bar * 4) + b]), 0.09, length: 0.7, decay: 0.2);
            }
        }
    }
}
