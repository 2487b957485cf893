/*
 * Supplies the building blocks of sound synthesis: random numbers, slow modulation, filters, a
 * room effect, envelopes and finished instrument notes. Biquad, OnePole and Reverb keep running
 * history, so each instance serves one stream and must be fed its samples once each, in order. Env
 * and Osc are pure functions of time or phase. Voice combines these into complete notes, returned
 * as new sample arrays at the caller's rate. Randomness comes from an Rng passed in by the caller,
 * so a result depends on the seed and on the order in which values are drawn.
 */
namespace SfxGen;

/// <summary>Xorshift generator: our own so the output never depends on the runtime's Random.</summary>
sealed class Rng
{
    ulong s;
    /// <summary>
    /// The arithmetic wraps modulo 2^64. A state of 0 is replaced because xorshift maps 0 to 0 and
    /// would return 0 forever.
    /// </summary>
    public Rng(ulong seed) { s = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL; if (s == 0) s = 1; }
    /// <summary>
    /// Each shift-and-xor step is reversible, so a nonzero state never becomes 0. The whole new
    /// state is returned, and U keeps its top 53 bits, as many as a double holds exactly.
    /// </summary>
    public ulong Next() { s ^= s << 13; s ^= s >> 7; s ^= s << 17; return s; }
    /// <summary>Uniform in [0, 1).</summary>
    public double U() => (Next() >> 11) * (1.0 / 9007199254740992.0);
    /// <summary>Uniform in [-1, 1).</summary>
    public double N() => U() * 2 - 1;
    public double Range(double a, double b) => a + (b - a) * U();
    /// <summary>
    /// Truncation gives 0 to n - 1: with n = 7, a draw of 0.99 gives 6. For use as an index, n must
    /// be above 0.
    /// </summary>
    public int Int(int n) => (int)(U() * n);
}

/// <summary>Slowly varying random value in [-1, 1], cosine-interpolated between random points.</summary>
sealed class Wobble
{
    readonly double[] pts;
    readonly double rate;
    /// <summary>
    /// Draws all its points here, so building one moves the shared generator on by pts.Length
    /// draws. At 3 Hz for 2 seconds that is 6 + 3 = 9 points; the spare ones give At a right-hand
    /// neighbour near the end.
    /// </summary>
    public Wobble(Rng r, double rateHz, double seconds)
    {
        rate = rateHz;
        pts = new double[(int)(seconds * rateHz) + 3];
        for (int i = 0; i < pts.Length; i++) pts[i] = r.N();
    }
    /// <summary>
    /// At 40 Hz, t = 0.0375 gives x = 1.5, so the result is halfway between points 1 and 2.
    /// Negative times hold the first point.
    /// </summary>
    public double At(double t)
    {
        var x = Math.Max(0, t * rate);
        // Past the end, i stays at the last pair and the capped fraction below makes k = 1, so the
        // final point is held instead of reading outside the array.
        int i = Math.Min((int)x, pts.Length - 2);
        var f = x - i;
        var k = 0.5 - 0.5 * Math.Cos(Math.PI * Math.Min(f, 1));
        return pts[i] * (1 - k) + pts[i + 1] * k;
    }
}

/// <summary>RBJ biquad; coefficients may be reset every sample for sweeps.</summary>
sealed class Biquad
{
    /// <summary>
    /// The b and a values are coefficients already divided by a0; x1, x2 and y1, y2 are the last
    /// two inputs and outputs.
    /// </summary>
    double b0, b1, b2, a1, a2, x1, x2, y1, y2;
    readonly int rate;
    public Biquad(int rate) { this.rate = rate; }

    /// <summary>
    /// These setters return the filter itself, so a per-sample lambda can retune and run it in one
    /// expression, as in bp.BP(fc, q).Run(n).
    /// </summary>
    public Biquad LP(double fc, double q) => Set(fc, q, 0);
    public Biquad HP(double fc, double q) => Set(fc, q, 1);
    public Biquad BP(double fc, double q) => Set(fc, q, 2);

    /// <summary>
    /// Replaces only the coefficients and leaves the history alone, so a sweep carries on from the
    /// current signal. q must be above 0 because alpha divides by it.
    /// </summary>
    Biquad Set(double fc, double q, int kind)
    {
        // Keeps the frequency below half the sample rate however far a sweep goes; at a rate of
        // 44100 the ceiling is 19845.
        fc = Math.Clamp(fc, 10, rate * 0.45);
        var w = 2 * Math.PI * fc / rate;
        var cs = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double n0, n1, n2;
        switch (kind)
        {
            case 0: n0 = (1 - cs) / 2; n1 = 1 - cs; n2 = (1 - cs) / 2; break;
            case 1: n0 = (1 + cs) / 2; n1 = -(1 + cs); n2 = (1 + cs) / 2; break;
            // The band-pass numerator sums to 0, which blocks a constant input, and its gain is
            // exactly 1 at fc, whatever q is.
            default: n0 = alpha; n1 = 0; n2 = -alpha; break;
        }
        var a0 = 1 + alpha;
        b0 = n0 / a0; b1 = n1 / a0; b2 = n2 / a0;
        a1 = -2 * cs / a0; a2 = (1 - alpha) / a0;
        return this;
    }

    public double Run(double x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older values must move first: setting x1 before x2 would lose the previous input.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>
/// One-pole smoother whose state y moves a fraction a of the way to each input. Low and High both
/// advance that same state, so use only one of them per sample on an instance.
/// </summary>
sealed class OnePole
{
    double y, a;
    readonly int rate;
    public OnePole(int rate, double fc) { this.rate = rate; Cutoff(fc); }
    /// <summary>
    /// The clamp keeps a between 0 and 1, so y cannot overshoot its input; at the top limit a is
    /// about 0.94. The state is kept, so the cutoff can change while running.
    /// </summary>
    public OnePole Cutoff(double fc) { a = 1 - Math.Exp(-2 * Math.PI * Math.Clamp(fc, 1, rate * 0.45) / rate); return this; }
    public double Low(double x) => y += a * (x - y);
    public double High(double x) => x - Low(x);
}

/// <summary>Freeverb-style room: eight damped combs into four allpasses.</summary>
sealed class Reverb
{
    /// <summary>
    /// Delay lengths in samples at 44100 Hz, rescaled in the constructor. They are unequal so the
    /// echoes of the combs do not fall on the same instants.
    /// </summary>
    static readonly int[] CombLens = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] ApLens = [556, 441, 341, 225];
    readonly double[][] comb;
    readonly double[] combStore;
    readonly int[] combPos;
    readonly double[][] ap;
    readonly int[] apPos;
    readonly double feedback, damp;

    /// <summary>
    /// A size from 0 to 1 gives comb feedback from 0.7 to 0.98. Above about 1.07 the feedback would
    /// reach 1 and the tail would stop dying away.
    /// </summary>
    public Reverb(int rate, double size, double damping)
    {
        var scale = rate / 44100.0 * (0.6 + 0.6 * size);
        // At 44100 Hz and size 0.5 the scale is 0.9, so the first comb has 1004 samples. The
        // minimum length keeps a tiny rate from giving an empty buffer.
        comb = CombLens.Select(l => new double[Math.Max(8, (int)(l * scale))]).ToArray();
        combStore = new double[comb.Length];
        combPos = new int[comb.Length];
        ap = ApLens.Select(l => new double[Math.Max(4, (int)(l * rate / 44100.0))]).ToArray();
        apPos = new int[ap.Length];
        feedback = 0.7 + 0.28 * size;
        damp = damping;
    }

    public double Run(double x)
    {
        double outp = 0;
        // Each comb multiplies a steady input by 1 / (1 - feedback). With feedback 0.9 the eight
        // together give 80, which this factor brings down to 1.2.
        var input = x * 0.015;
        for (int c = 0; c < comb.Length; c++)
        {
            var buf = comb[c];
            // The slot is read before it is overwritten, so y is the value written one full buffer
            // length ago.
            var y = buf[combPos[c]];
            // A low-pass inside the feedback loop: highs lose a little on each pass, so the tail
            // grows darker as it decays.
            combStore[c] = y * (1 - damp) + combStore[c] * damp;
            buf[combPos[c]] = input + combStore[c] * feedback;
            if (++combPos[c] >= buf.Length) combPos[c] = 0;
            outp += y;
        }
        for (int a = 0; a < ap.Length; a++)
        {
            var buf = ap[a];
            var b = buf[apPos[a]];
            // The buffer must be written before outp changes, since both lines need the stage's
            // input. The result is the wet signal alone.
            buf[apPos[a]] = outp + b * 0.5;
            outp = b - outp;
            if (++apPos[a] >= buf.Length) apPos[a] = 0;
        }
        return outp;
    }
}

static class Env
{
    /// <summary>Linear attack then exponential decay with time constant d.</summary>
    public static double Perc(double t, double a, double d) =>
        t < 0 ? 0 : t < a ? t / a : Math.Exp(-(t - a) / d);

    /// <summary>
    /// Zero at both ends and 1 at dur / 2.
    /// </summary>
    public static double Hann(double t, double dur) =>
        t < 0 || t > dur ? 0 : 0.5 - 0.5 * Math.Cos(2 * Math.PI * t / dur);

    /// <summary>Raised-cosine rise over a, flat, raised-cosine fall over r before dur.</summary>
    public static double Ar(double t, double a, double r, double dur)
    {
        if (t < 0 || t > dur) return 0;
        // Rise and fall are multiplied, so if a + r exceeds dur they overlap and the peak stays
        // below 1. With a = 0.15, r = 0.3 and dur = 1.4 the level is flat from 0.15 to 1.1.
        var up = t < a ? 0.5 - 0.5 * Math.Cos(Math.PI * t / a) : 1;
        var down = t > dur - r ? 0.5 - 0.5 * Math.Cos(Math.PI * (dur - t) / r) : 1;
        return up * down;
    }

    /// <summary>Smooth hump that peaks at p (0..1 of dur).</summary>
    public static double Swell(double t, double dur, double p)
    {
        if (t < 0 || t > dur) return 0;
        var x = t / dur;
        // Squared sine up and squared cosine down both reach 1 at p with zero slope, so they join
        // smoothly. Keep p below 1, as the fall divides by 1 - p.
        return x < p ? Math.Sin(Math.PI / 2 * x / p) * Math.Sin(Math.PI / 2 * x / p)
                     : Math.Cos(Math.PI / 2 * (x - p) / (1 - p)) * Math.Cos(Math.PI / 2 * (x - p) / (1 - p));
    }
}

enum Wave { Sine, Tri, Saw, Square }

static class Osc
{
    /// <summary>
    /// Phase is counted in turns. Sine accepts any value, but the other shapes are only right for
    /// phases from 0 to 1, so callers must wrap first.
    /// </summary>
    public static double Eval(Wave w, double ph) => w switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * ph),
        Wave.Tri => ph < 0.5 ? 4 * ph - 1 : 3 - 4 * ph,
        Wave.Saw => 2 * ph - 1,
        _ => ph < 0.5 ? 1 : -1,
    };

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double it, so 81 gives 880. Fractions fall between the
    /// semitones.
    /// </summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}

/// <summary>
/// In Bell and Tine, F is a ratio to the note's pitch, while Effects passes frequencies such as
/// 1318 directly. Decay is a time constant in seconds.
/// </summary>
readonly record struct Mode(double F, double A, double Decay);

/// <summary>Instrument voices shared by effects and music; each returns one note with its tail.</summary>
static class Voice
{
    /// <summary>Plucked string (lute, harp): additive harmonics with pluck-position weights, upper ones dying faster.</summary>
    public static double[] Pluck(int rate, double f, double dur, double bright = 0.5, double decay = 1.2, double pos = 0.18)
    {
        var n = (int)(dur * rate);
        var o = new double[n];
        var k = 1;
        for (; k <= 24 && k * f < rate * 0.42; k++)
        {
            // Stretches upper partials as a stiff string does. At k = 24 the factor is about
            // 1.034, so the loop's 0.42 limit still leaves them under half the rate.
            var fk = k * f * Math.Sqrt(1 + 0.00012 * k * k);
            // Harmonics with a node at the plucking point vanish: pos = 0.2 silences the fifth. A
            // higher bright slows the fall-off.
            var amp = Math.Abs(Math.Sin(Math.PI * k * pos)) / Math.Pow(k, 1.6 - bright);
            var tau = decay / (1 + (k - 1) * (1.1 - bright) * 0.9);
            var w = 2 * Math.PI * fk / rate;
            for (int i = 0; i < n; i++)
            {
                var t = i / (double)rate;
                o[i] += amp * Math.Sin(w * i) * Math.Exp(-t / tau);
            }
        }
        // A 2.5 ms ramp softens the onset.
        var a = (int)(0.0025 * rate);
        for (int i = 0; i < Math.Min(a, n); i++) o[i] *= i / (double)a;
        FadeTail(o, rate, 0.03);
        return o;
    }

    /// <summary>Small positive organ: a few harmonics, two slightly detuned ranks, soft attack.</summary>
    public static double[] Organ(int rate, double f, double dur, double attack = 0.06, double release = 0.25)
    {
        var n = (int)((dur + release) * rate);
        var o = new double[n];
        (int h, double a)[] bars = [(1, 1.0), (2, 0.55), (3, 0.3), (4, 0.22), (6, 0.08), (8, 0.05)];
        foreach (var (h, amp) in bars)
        {
            if (h * f > rate * 0.42) continue;
            // The two ranks lie 0.75 Hz apart per harmonic number, so the fundamental beats slowly
            // and upper harmonics faster.
            foreach (var det in new[] { -0.35, 0.4 })
            {
                var w = 2 * Math.PI * (h * f + det * h) / rate;
                for (int i = 0; i < n; i++) o[i] += 0.5 * amp * Math.Sin(w * i + h);
            }
        }
        for (int i = 0; i < n; i++) o[i] *= Env.Ar(i / (double)rate, attack, release, dur + release);
        return o;
    }

    /// <summary>Recorder: near-sine with a little breath noise and late vibrato.</summary>
    public static double[] Recorder(int rate, double f, double dur, Rng r)
    {
        var n = (int)((dur + 0.08) * rate);
        var o = new double[n];
        var bp = new Biquad(rate).BP(f * 2, 6);
        var lp = new OnePole(rate, 3000);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            var t = i / (double)rate;
            // Vibrato starts at 0.25 s and reaches its full 0.4 percent depth at 0.55 s.
            var vib = 1 + 0.004 * Math.Min(1, Math.Max(0, (t - 0.25) / 0.3)) * Math.Sin(2 * Math.PI * 5.2 * t);
            ph += f * vib / rate;
            // Dropping whole turns is inaudible because the overtones below use whole multiples of
            // ph.
            ph -= Math.Floor(ph);
            var s = Math.Sin(2 * Math.PI * ph) + 0.22 * Math.Sin(4 * Math.PI * ph) + 0.07 * Math.Sin(6 * Math.PI * ph);
            var chiff = Math.Exp(-t / 0.03);
            s += lp.Low(bp.Run(r.N())) * (0.05 + 0.35 * chiff);
            o[i] = s * Env.Ar(t, 0.035, 0.08, dur + 0.08);
        }
        return o;
    }

    /// <summary>Cast bronze bell: hum, prime, minor tierce, quint, nominal and upper partials.</summary>
    public static double[] Bell(int rate, double f, double dur, double length = 1)
    {
        Mode[] m =
        [
            new(0.5, 0.45, 3.2), new(1.0, 0.8, 2.2), new(1.19, 0.55, 1.8), new(1.5, 0.35, 1.4),
            new(2.0, 0.7, 1.1), new(2.51, 0.25, 0.7), new(2.66, 0.22, 0.6), new(3.01, 0.18, 0.5),
            new(4.17, 0.12, 0.35), new(5.43, 0.06, 0.25),
            new(6.8, 0.05, 0.15), new(8.3, 0.04, 0.1), new(10.7, 0.03, 0.07),
        ];
        var n = (int)(dur * rate);
        var o = new double[n];
        foreach (var p in m)
        {
            var fk = p.F * f;
            // Partials too high for the sample rate are left out, so high notes have fewer of
            // them.
            if (fk > rate * 0.45) continue;
            var w = 2 * Math.PI * fk / rate;
            var tau = p.Decay * length;
            for (int i = 0; i < n; i++)
            {
                var t = i / (double)rate;
                o[i] += p.A * Math.Sin(w * i) * Math.Exp(-t / tau) * (1 - Math.Exp(-t / 0.0015));
            }
        }
        FadeTail(o, rate, 0.05);
        return o;
    }

    /// <summary>Comb-tine of a music box: bright, short upper partials.</summary>
    public static double[] Tine(int rate, double f, double dur)
    {
        Mode[] m = [new(1, 1, 1.1), new(2.0, 0.08, 0.5), new(5.4, 0.18, 0.12), new(8.9, 0.08, 0.05)];
        var n = (int)(dur * rate);
        var o = new double[n];
        foreach (var p in m)
        {
            var fk = p.F * f;
            if (fk > rate * 0.45) continue;
            var w = 2 * Math.PI * fk / rate;
            for (int i = 0; i < n; i++)
            {
                var t = i / (double)rate;
                o[i] += p.A * Math.Sin(w * i) * Math.Exp(-t / p.Decay) * (1 - Math.Exp(-t / 0.0008));
            }
        }
        FadeTail(o, rate, 0.04);
        return o;
    }

    /// <summary>Frame drum: a falling low tone and a short skin slap.</summary>
    public static double[] Drum(int rate, Rng r, double f = 95, double g = 1)
    {
        var n = (int)(0.5 * rate);
        var o = new double[n];
        var lp = new Biquad(rate).LP(1800, 0.7);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            var t = i / (double)rate;
            // The pitch falls from f to three quarters of it, 95 to about 71 Hz. Summing the phase
            // keeps the wave continuous while the frequency changes.
            ph += f * (0.75 + 0.25 * Math.Exp(-t / 0.04)) / rate;
            o[i] = g * (Math.Sin(2 * Math.PI * ph) * Env.Perc(t, 0.002, 0.16) + 0.5 * lp.Run(r.N()) * Env.Perc(t, 0.001, 0.018));
        }
        FadeTail(o, rate, 0.05);
        return o;
    }

    /// <summary>
    /// Fades in place, walking back from the last sample, which becomes exactly 0. An array shorter
    /// than the fade is faded over its whole length.
    /// </summary>
    public static void FadeTail(double[] o, int rate, double seconds)
    {
        var m = Math.Min(o.Length, (int)(seconds * rate));
        for (int i = 0; i < m; i++) o[o.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / m);
    }
}
