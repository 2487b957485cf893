namespace SfxGen;

/// <summary>A sound-effect canvas: layers are added at times in seconds, then <see cref="Done"/> masters it.</summary>
sealed class Fx
{
    public const int Rate = 44100;
    public readonly double[] D;
    public readonly Rng R;

    public Fx(double seconds, ulong seed)
    {
        D = new double[(int)Math.Round(seconds * Rate)];
        R = new Rng(seed);
    }

    public double Seconds => D.Length / (double)Rate;
    static int Idx(double t) => (int)Math.Round(t * Rate);

    public void Put(double t0, double[] ev, double g = 1)
    {
        var s = Idx(t0);
        for (int i = 0; i < ev.Length; i++)
        {
            var j = s + i;
            if (j >= 0 && j < D.Length) D[j] += ev[i] * g;
        }
    }

    /// <summary>Oscillator with a frequency and envelope that are functions of the time since t0.</summary>
    public void Tone(double t0, double dur, Func<double, double> freq, Func<double, double> env, Wave w = Wave.Sine, double g = 1)
    {
        int s = Idx(t0), n = Idx(dur);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            var j = s + i;
            if (j >= D.Length) break;
            var t = i / (double)Rate;
            ph += freq(t) / Rate;
            ph -= Math.Floor(ph);
            if (j >= 0) D[j] += g * env(t) * Osc.Eval(w, ph);
        }
    }

    /// <summary>Struck object: decaying sinusoids (metal, wood, glass, stone).</summary>
    public void Modes(double t0, double g, params Mode[] modes)
    {
        var s = Idx(t0);
        foreach (var m in modes)
        {
            if (m.F > Rate * 0.45) continue;
            var w = 2 * Math.PI * m.F / Rate;
            var n = Math.Min(D.Length - s, (int)(m.Decay * 9 * Rate));
            var phase = R.U() * 2 * Math.PI;
            for (int i = 0; i < n; i++)
            {
                var t = i / (double)Rate;
                // A tiny attack keeps a random starting phase from stepping.
                D[s + i] += g * m.A * Math.Sin(w * i + phase) * Math.Exp(-t / m.Decay) * (1 - Math.Exp(-t / 0.0004));
            }
        }
    }

    /// <summary>White noise shaped by env and passed through proc(t, x) (usually a filter).</summary>
    public void Noise(double t0, double dur, Func<double, double> env, Func<double, double, double>? proc = null, double g = 1)
    {
        int s = Idx(t0), n = Idx(dur);
        for (int i = 0; i < n; i++)
        {
            var j = s + i;
            if (j >= D.Length) break;
            var t = i / (double)Rate;
            var x = R.N();
            var y = proc is null ? x : proc(t, x);
            if (j >= 0) D[j] += g * env(t) * y;
        }
    }

    /// <summary>Stick-slip friction (creaks, squeaks): an irregular pulse train rung through resonances.</summary>
    public void Creak(double t0, double dur, Func<double, double> rateHz, Func<double, double> env, double[] formants, double q, double g = 1, double jitter = 0.2)
    {
        // Two narrow band-passes in series per resonance, so the pulses ring instead of clicking; the gain
        // makes up for the narrow band so a creak sits level with the other layers.
        var bank = formants.Select(f => new Biquad(Rate).BP(f, q)).ToArray();
        var bank2 = formants.Select(f => new Biquad(Rate).BP(f, q)).ToArray();
        var gains = formants.Select((f, b) => q * Rate / (2 * Math.PI * f) * 0.5 / (b + 1)).ToArray();
        int s = Idx(t0), n = Idx(dur);
        double ph = 0, next = 1;
        for (int i = 0; i < n; i++)
        {
            var j = s + i;
            if (j >= D.Length) break;
            var t = i / (double)Rate;
            ph += rateHz(t) / Rate;
            double x = 0;
            if (ph >= next)
            {
                ph = 0;
                next = 1 + jitter * R.N();
                x = 0.6 + 0.4 * R.U();
            }
            double y = 0;
            for (int b = 0; b < bank.Length; b++) y += bank2[b].Run(bank[b].Run(x)) * gains[b];
            if (j >= 0) D[j] += g * env(t) * y;
        }
    }

    /// <summary>Random short impacts between t0 and t0+dur at a rate that may vary; hit(t) draws each one.</summary>
    public void Scatter(double t0, double dur, Func<double, double> perSecond, Action<double> hit)
    {
        var t = 0.0;
        while (true)
        {
            var rate = Math.Max(0.1, perSecond(t));
            t += -Math.Log(1 - R.U() * 0.999) / rate;
            if (t >= dur) break;
            hit(t0 + t);
        }
    }

    /// <summary>A few milliseconds of filtered noise: the transient of a knock, tick or crack.</summary>
    public void Tick(double t0, double g, double fc, double q = 1.2, double decay = 0.002)
    {
        var bp = new Biquad(Rate).BP(fc, q);
        Noise(t0, decay * 8, t => Env.Perc(t, 0.0002, decay), (_, x) => bp.Run(x), g);
    }

    public void Filter(Func<double, double, double> proc)
    {
        for (int i = 0; i < D.Length; i++) D[i] = proc(i / (double)Rate, D[i]);
    }

    public void Reverb(double mix, double size = 0.6, double damp = 0.4)
    {
        var rv = new Reverb(Rate, size, damp);
        for (int i = 0; i < D.Length; i++) D[i] += mix * rv.Run(D[i]);
    }

    /// <summary>Removes DC, sets the peak (with a cap on loudness for dense noises) and fades both edges.</summary>
    public double[] Done(double peak = 0.8, double fadeIn = 0.002, double fadeOut = 0.03, double maxRms = 0.2)
    {
        var hp = new OnePole(Rate, 25);
        for (int i = 0; i < D.Length; i++) D[i] = hp.High(D[i]);
        FadeEdges(fadeIn, fadeOut);
        var max = D.Max(Math.Abs);
        if (max < 1e-12) return D;
        var g = peak / max;
        var rms = Math.Sqrt(D.Sum(x => x * x) / D.Length) * g;
        if (rms > maxRms) g *= maxRms / rms;
        for (int i = 0; i < D.Length; i++) D[i] *= g;
        return D;
    }

    void FadeEdges(double fadeIn, double fadeOut)
    {
        var a = Math.Max(1, Idx(fadeIn));
        var b = Math.Max(1, Idx(fadeOut));
        for (int i = 0; i < Math.Min(a, D.Length); i++) D[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / a);
        for (int i = 0; i < Math.Min(b, D.Length); i++) D[D.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / b);
    }
}
