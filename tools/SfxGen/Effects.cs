namespace PocketPutt.Tools.SfxGen;

/// <summary>The game's sound effects, each a short recipe over <see cref="Synth"/>.</summary>
public static class Effects
{
    // Note frequencies used below, in Hz.
    private const double C4 = 261.63, E4 = 329.63, G4 = 392.00, A4 = 440.00;
    private const double C5 = 523.25, E5 = 659.25, G5 = 783.99, A5 = 880.00, B5 = 987.77;
    private const double C6 = 1046.50, D6 = 1174.66, E6 = 1318.51, G6 = 1567.98, A6 = 1760.00, C7 = 2093.00;

    /// <summary>File name (without .wav) to recipe; the names are the keys the game asks for.</summary>
    public static IReadOnlyList<(string Name, Func<short[]> Make)> All { get; } =
    [
        ("btn", Button),
        ("hit", Hit),
        ("coincollect", CoinCollect),
        ("ballopen", BallOpen),
        ("success", Success),
        ("start", Start),
        ("loadopen", LoadOpen),
        ("fail", Fail),
        ("itemcoin", ItemCoin),
        ("itemonemore", ItemOneMore),
        ("error", Error),
        ("push", Push),
        ("gettBall", GetBall),
        ("baditem", BadItem),
        ("splash", Splash),
    ];

    // Soft pop: a quick downward blip with a tick of noise on the front.
    private static short[] Button()
    {
        var s = new Synth(0.09, 1);
        s.Tone(0, 0.09, 1100, 520, 1.0, 0.001, 0.018);
        s.Noise(0, 0.01, 6000, 3000, 0.25, 0.0005, 0.003);
        s.LowPass(7000);
        return s.Finish();
    }

    // Woody knock: a low thump with an inharmonic partial that dies fast, plus a scrape of noise.
    private static short[] Hit()
    {
        var s = new Synth(0.18, 2);
        s.Tone(0, 0.18, 240, 190, 1.0, 0.001, 0.04);
        s.Tone(0, 0.1, 610, 560, 0.5, 0.001, 0.015);
        s.Tone(0, 0.06, 1340, 1300, 0.2, 0.0005, 0.008);
        s.Noise(0, 0.03, 3000, 900, 0.5, 0.0005, 0.006);
        s.LowPass(5000);
        return s.Finish();
    }

    // Cascade of bright chimes running up a major pentatonic, slightly loosened in time.
    private static short[] CoinCollect()
    {
        var s = new Synth(1.2, 3);
        double[] notes = [E6, G6, A6, C7, A6, C7, E6 * 2];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = (i * 0.075) + (s.NextUnit() * 0.01);
            s.Chime(at, notes[i], 0.6 + (0.1 * (i % 2)), 0.65, 0.16);
        }

        s.LowPass(9000);
        return s.Finish();
    }

    // Capsule pop, then a few random high sparkles drifting upward.
    private static short[] BallOpen()
    {
        var s = new Synth(0.85, 4);
        s.Tone(0, 0.12, 480, 110, 1.0, 0.001, 0.03);
        s.Noise(0, 0.05, 5000, 1200, 0.7, 0.0005, 0.012);
        for (var i = 0; i < 7; i++)
        {
            var at = 0.08 + (i * 0.07) + (s.NextUnit() * 0.02);
            var hz = 2200 + (i * 180) + (s.NextUnit() * 400);
            s.Chime(at, hz, 0.22, 0.25, 0.06);
        }

        s.LowPass(10000);
        return s.Finish();
    }

    // Happy rising arpeggio that lands on a held octave.
    private static short[] Success()
    {
        var s = new Synth(1.0, 5);
        double[] notes = [C5, E5, G5];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.09, 0.3, notes[i], notes[i], 0.7, 0.004, 0.12, Shape.Triangle);
        }

        s.Tone(0.27, 0.73, C6, C6, 0.8, 0.004, 0.3, Shape.Triangle, 5.5, 0.004);
        s.Chime(0.27, C6 * 2, 0.15, 0.6, 0.2);
        s.LowPass(6000);
        return s.Finish();
    }

    // Whoosh that opens up in brightness, with a rising tone underneath and a chime at the top.
    private static short[] Start()
    {
        var s = new Synth(0.95, 6);
        s.Noise(0, 0.55, 400, 5000, 0.9, 0.35, 0.08, 300);
        s.Tone(0, 0.55, 300, 900, 0.3, 0.3, 0.2);
        s.Chime(0.45, G5, 0.6, 0.5, 0.18);
        s.Chime(0.5, D6, 0.35, 0.45, 0.15);
        s.LowPass(8000);
        return s.Finish();
    }

    // Warm major chord swelling in, crowned by a bell.
    private static short[] LoadOpen()
    {
        var s = new Synth(1.45, 7);
        foreach (var hz in new[] { C4, E4, G4, C5 })
        {
            s.Tone(0, 1.45, hz, hz, 0.4, 0.55, 0.35, Shape.Triangle, 4.5, 0.003);
        }

        s.Chime(0.55, C6, 0.55, 0.9, 0.3);
        s.Chime(0.62, G6, 0.25, 0.8, 0.22);
        s.LowPass(3500);
        return s.Finish();
    }

    // Three falling notes, the last one drooping and wobbling a little.
    private static short[] Fail()
    {
        var s = new Synth(1.2, 8);
        s.Tone(0, 0.3, G4, G4, 0.8, 0.01, 0.15, Shape.Triangle);
        s.Tone(0.25, 0.3, E4 * 0.97, E4 * 0.97, 0.8, 0.01, 0.15, Shape.Triangle);
        s.Tone(0.5, 0.7, C4 * 0.97, C4 * 0.92, 0.9, 0.01, 0.3, Shape.Triangle, 5, 0.012);
        s.LowPass(2500);
        return s.Finish();
    }

    // The classic two-tone pickup ding: a short low note straight into a ringing higher one.
    private static short[] ItemCoin()
    {
        var s = new Synth(0.55, 9);
        s.Tone(0, 0.075, B5, B5, 0.7, 0.002, 0.2, Shape.Square);
        s.Tone(0.07, 0.48, E6, E6, 0.7, 0.002, 0.16, Shape.Square);
        s.LowPass(6000);
        return s.Finish();
    }

    // Two quick upward bloops, the second higher.
    private static short[] ItemOneMore()
    {
        var s = new Synth(0.4, 10);
        s.Tone(0, 0.14, 280, 760, 0.9, 0.004, 0.08);
        s.Tone(0.13, 0.26, 420, 1250, 0.9, 0.004, 0.1);
        s.Tone(0.13, 0.26, 840, 2500, 0.15, 0.004, 0.06);
        s.LowPass(5000);
        return s.Finish();
    }

    // Low detuned buzz that sags in pitch: clearly "wrong" without being harsh.
    private static short[] Error()
    {
        var s = new Synth(0.4, 11);
        s.Tone(0, 0.4, 140, 95, 0.6, 0.003, 0.14, Shape.Square);
        s.Tone(0, 0.4, 147, 99, 0.5, 0.003, 0.14, Shape.Square);
        s.Tone(0, 0.08, 220, 90, 0.6, 0.001, 0.02);
        s.LowPass(1400);
        return s.Finish();
    }

    // Spring boing: a tone with a fast wobble that settles, over a short whoosh.
    private static short[] Push()
    {
        var s = new Synth(0.6, 12);
        s.Tone(0, 0.6, 180, 420, 0.9, 0.002, 0.2, Shape.Sine, 14, 0.18);
        s.Tone(0, 0.6, 360, 840, 0.2, 0.002, 0.12, Shape.Sine, 14, 0.18);
        s.Noise(0, 0.3, 800, 4000, 0.5, 0.03, 0.08, 400);
        s.LowPass(6000);
        return s.Finish();
    }

    // Warbly zap: a falling sweep with a fast pitch wobble, the sound of being beamed away.
    private static short[] GetBall()
    {
        var s = new Synth(0.55, 13);
        s.Tone(0, 0.55, 1500, 220, 0.8, 0.003, 0.25, Shape.Triangle, 22, 0.12);
        s.Tone(0, 0.55, 1520, 230, 0.4, 0.003, 0.2, Shape.Sine, 17, 0.15);
        s.LowPass(5000);
        return s.Finish();
    }

    // Soft sandy thud: a low thump buried in a dark hiss that trickles away.
    private static short[] BadItem()
    {
        var s = new Synth(0.4, 14);
        s.Tone(0, 0.2, 110, 70, 1.0, 0.002, 0.05);
        s.Noise(0, 0.4, 2500, 700, 0.9, 0.004, 0.1, 150);
        s.LowPass(4000);
        return s.Finish();
    }

    // Plop and spray: a deep gulp that drops in pitch, a burst of bright spray that settles into
    // a trickle, and two small bubbles after.
    private static short[] Splash()
    {
        var s = new Synth(0.7, 15);
        s.Tone(0, 0.12, 520, 160, 0.9, 0.002, 0.05);
        s.Noise(0.01, 0.5, 7000, 1200, 1.0, 0.004, 0.12, 600);
        s.Noise(0.08, 0.55, 2500, 600, 0.4, 0.02, 0.2, 300);
        s.Tone(0.22, 0.06, 700, 1100, 0.3, 0.002, 0.02);
        s.Tone(0.34, 0.05, 900, 1400, 0.2, 0.002, 0.015);
        s.LowPass(8000);
        return s.Finish();
    }
}
