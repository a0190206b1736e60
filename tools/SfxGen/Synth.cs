namespace PocketPutt.Tools.SfxGen;

public enum Shape
{
    Sine,
    Triangle,
    Square,
}

/// <summary>
/// A mono mix buffer with a few drawing primitives. Everything is additive, so effects are
/// built by layering calls, then finished once with <see cref="Finish"/>.
/// </summary>
public sealed class Synth
{
    public const int Rate = 44100;

    private readonly double[] _mix;
    private uint _noiseState;

    public Synth(double seconds, uint seed)
    {
        _mix = new double[(int)Math.Round(seconds * Rate)];
        _noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    public double Seconds => (double)_mix.Length / Rate;

    /// <summary>
    /// A tone whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// shaped by a linear attack and an exponential decay (time constant <paramref name="decay"/>).
    /// </summary>
    public void Tone(double start, double length, double fromHz, double toHz, double amp,
        double attack = 0.005, double decay = 0.1, Shape shape = Shape.Sine,
        double vibratoHz = 0, double vibratoDepth = 0)
    {
        var (first, count) = Span(start, length);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var f = fromHz * Math.Pow(toHz / fromHz, t / length);
            if (vibratoDepth > 0)
            {
                f *= 1 + (vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t));
            }

            phase += f / Rate;
            phase -= Math.Floor(phase);
            _mix[first + i] += amp * Envelope(t, length, attack, decay) * Wave(shape, phase);
        }
    }

    /// <summary>A bell-like note: a sine with two quieter, faster-fading overtones.</summary>
    public void Chime(double start, double hz, double amp, double length = 0.5, double decay = 0.18)
    {
        Tone(start, length, hz, hz, amp, 0.002, decay);
        Tone(start, length, hz * 2.01, hz * 2.01, amp * 0.35, 0.002, decay * 0.5);
        Tone(start, length, hz * 3.98, hz * 3.98, amp * 0.12, 0.001, decay * 0.25);
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose cutoff glides between two frequencies; a high
    /// <paramref name="highPassHz"/> takes out rumble for airy sounds.
    /// </summary>
    public void Noise(double start, double length, double fromCutoff, double toCutoff, double amp,
        double attack = 0.002, double decay = 0.05, double highPassHz = 0)
    {
        var (first, count) = Span(start, length);
        double low = 0, slow = 0;
        var hpCoef = highPassHz > 0 ? Coefficient(highPassHz) : 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var cutoff = fromCutoff * Math.Pow(toCutoff / fromCutoff, t / length);
            low += Coefficient(cutoff) * (NextNoise() - low);
            var sample = low;
            if (highPassHz > 0)
            {
                slow += hpCoef * (low - slow);
                sample = low - slow;
            }

            _mix[first + i] += amp * Envelope(t, length, attack, decay) * sample;
        }
    }

    /// <summary>Softens the whole mix with a gentle one-pole low-pass.</summary>
    public void LowPass(double cutoffHz)
    {
        var a = Coefficient(cutoffHz);
        var y = 0.0;
        for (var i = 0; i < _mix.Length; i++)
        {
            y += a * (_mix[i] - y);
            _mix[i] = y;
        }
    }

    /// <summary>
    /// Removes any DC offset, fades both ends so nothing clicks, and scales the loudest
    /// sample to <paramref name="peakDb"/> dBFS. Returns 16-bit samples.
    /// </summary>
    public short[] Finish(double peakDb = -3.0)
    {
        var mean = _mix.Length == 0 ? 0 : _mix.Average();
        var inCount = (int)(0.002 * Rate);

        // Longer sounds get a longer tail fade so ringing notes die away instead of stopping.
        var outCount = (int)(Math.Clamp(Seconds * 0.12, 0.015, 0.12) * Rate);
        var peak = 0.0;
        for (var i = 0; i < _mix.Length; i++)
        {
            var g = 1.0;
            if (i < inCount)
            {
                g = (double)i / inCount;
            }

            var fromEnd = _mix.Length - 1 - i;
            if (fromEnd < outCount)
            {
                g = Math.Min(g, (double)fromEnd / outCount);
            }

            _mix[i] = (_mix[i] - mean) * g;
            peak = Math.Max(peak, Math.Abs(_mix[i]));
        }

        var scale = peak > 0 ? Math.Pow(10, peakDb / 20) * 32767 / peak : 0;
        var result = new short[_mix.Length];
        for (var i = 0; i < _mix.Length; i++)
        {
            result[i] = (short)Math.Clamp(Math.Round(_mix[i] * scale), short.MinValue, short.MaxValue);
        }

        return result;
    }

    /// <summary>
    /// For a loop of <paramref name="loopSeconds"/> drawn into a longer buffer: folds whatever
    /// rings past the loop's end back onto its start, so the seam carries on the sound instead of
    /// cutting it; removes any DC offset and scales the peak to <paramref name="peakDb"/> dBFS. No
    /// fades: the end runs straight into the start. Every second sample is kept when
    /// <paramref name="halfRate"/> is set (the mix is low-passed first), for music at 22 050 Hz.
    /// </summary>
    public short[] FinishLoop(double loopSeconds, double peakDb = -6.0, bool halfRate = true)
    {
        var loop = (int)Math.Round(loopSeconds * Rate);
        if (halfRate)
        {
            loop -= loop % 2;
        }

        var folded = new double[loop];
        for (var i = 0; i < _mix.Length; i++)
        {
            folded[i % loop] += _mix[i];
        }

        var mean = folded.Average();
        if (halfRate)
        {
            // A one-pole low-pass run round the loop until it has settled, so the seam is filtered like the rest.
            var a = Coefficient(9000);
            var y = 0.0;
            var filtered = new double[loop];
            for (var pass = 0; pass < 3; pass++)
            {
                for (var i = 0; i < loop; i++)
                {
                    y += a * (folded[i] - y);
                    filtered[i] = y;
                }
            }

            folded = filtered;
        }

        var step = halfRate ? 2 : 1;
        var result = new short[loop / step];
        var peak = folded.Max(v => Math.Abs(v - mean));
        var scale = peak > 0 ? Math.Pow(10, peakDb / 20) * 32767 / peak : 0;
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = (short)Math.Clamp(Math.Round((folded[i * step] - mean) * scale), short.MinValue, short.MaxValue);
        }

        return result;
    }

    private (int First, int Count) Span(double start, double length)
    {
        var first = Math.Clamp((int)Math.Round(start * Rate), 0, _mix.Length);
        var count = Math.Clamp((int)Math.Round(length * Rate), 0, _mix.Length - first);
        return (first, count);
    }

    // Attack ramps up, the body decays exponentially, and the last few ms taper to zero so
    // layered notes never end on a step.
    private static double Envelope(double t, double length, double attack, double decay)
    {
        var up = attack > 0 ? Math.Min(1, t / attack) : 1;
        var down = Math.Exp(-Math.Max(0, t - attack) / decay);
        var tail = Math.Clamp((length - t) / 0.004, 0, 1);
        return up * down * tail;
    }

    private static double Wave(Shape shape, double phase) => shape switch
    {
        Shape.Triangle => phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase),
        // A band-limited-ish square: the first three odd harmonics are enough for a soft buzz.
        Shape.Square => (Math.Sin(2 * Math.PI * phase)
            + (Math.Sin(6 * Math.PI * phase) / 3)
            + (Math.Sin(10 * Math.PI * phase) / 5)) * 0.9,
        _ => Math.Sin(2 * Math.PI * phase),
    };

    private static double Coefficient(double cutoffHz) =>
        1 - Math.Exp(-2 * Math.PI * Math.Min(cutoffHz, Rate * 0.45) / Rate);

    // xorshift32: tiny, and identical on every machine, so the files never churn in git.
    private double NextNoise()
    {
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return (x / (double)uint.MaxValue * 2) - 1;
    }

    public double NextUnit() => (NextNoise() + 1) / 2;
}
