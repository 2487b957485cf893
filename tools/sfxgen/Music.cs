/*
 * Renders the looping background tunes as sample arrays. All lists the tracks, and each track's
 * delegate builds a Loop, asks Melody for phrases of notes, lets Lead and Pluck turn degrees into
 * voiced events, adds drones, and returns Mix. Put and Drone only add into the Dry and Send
 * buffers, so Mix has to come last. Notes, drums and plucks share the generator held by the Loop,
 * so adding or reordering those calls can change how later ones sound; Melody seeds its own for
 * each phrase and is not affected.
 */
namespace SfxGen;

/// <summary>
/// Make renders the whole piece each time it is called; building the list renders nothing.
/// </summary>
sealed record Track(string Name, string Description, Func<double[]> Make);

/// <summary>
/// A loop on a sample grid of whole beats. Notes are added circularly (a tail past the end lands at the
/// start) and the reverb runs round the loop twice, so the last sample leads straight into the first.
/// </summary>
sealed class Loop
{
    public const int Rate = 22050;
    /// <summary>
    /// N is a whole multiple of Spb, so a whole-numbered beat falls exactly on a sample and the
    /// loop ends on a bar line.
    /// </summary>
    public readonly int Spb, Bpb, Bars, N;
    public readonly double[] Dry, Send;
    public readonly Rng R;

    public Loop(double bpm, int beatsPerBar, int bars, ulong seed)
    {
        // Rounding to whole samples shifts the tempo slightly: 66 bpm gives 20045.45, stored as
        // 20045. Note lengths in seconds should therefore come from BeatSec, not from bpm.
        Spb = (int)Math.Round(Rate * 60 / bpm);
        Bpb = beatsPerBar;
        Bars = bars;
        N = Spb * Bpb * Bars;
        Dry = new double[N];
        Send = new double[N];
        R = new Rng(seed);
    }

    public double Seconds => N / (double)Rate;
    public double BeatSec => Spb / (double)Rate;

    public void Put(double beat, double[] ev, double g, double send)
    {
        var s = (int)Math.Round(beat * Spb);
        for (int i = 0; i < ev.Length; i++)
        {
            // The second % is needed because C# keeps the sign of the dividend: with N = 100,
            // index -5 gives -5, then 95. An event longer than the loop wraps again and adds onto
            // itself.
            var j = ((s + i) % N + N) % N;
            Dry[j] += ev[i] * g;
            // The send is taken after g, so it is a proportion of the dry level and changing g
            // keeps the dry/wet balance.
            Send[j] += ev[i] * g * send;
        }
    }

    /// <summary>
    /// A sustained drone. Every partial and the slow swell make whole cycles over the loop, so the drone
    /// itself has no seam.
    /// </summary>
    public void Drone(double hz, double g, double send, (int h, double a)[] partials, int swellCycles, double swellDepth, int phaseShift = 0)
    {
        var sec = Seconds;
        foreach (var (h, a) in partials)
        {
            // Skips partials above 9261 Hz, which keeps them below the 11025 Hz limit where they
            // would alias.
            if (hz * h > Rate * 0.42) continue;
            foreach (var det in new[] { 0, 1 })
            {
                // Two ranks a whole number of cycles apart over the loop: a slow, seamless chorus.
                var cycles = Math.Round(hz * h * sec) + det * Math.Max(1, Math.Round(0.25 * h * sec / 10));
                // A whole number of cycles over N brings the sine back to its starting phase at
                // the seam. For 100 Hz in a 28.8 s loop, partial 1 gets 2880 and 2881 cycles, so
                // the pair beats once per loop; partial 4 gets 11520 and 11523 and beats three
                // times. The minimum of 1 keeps the ranks apart in short loops.
                var w = 2 * Math.PI * cycles / N;
                for (int i = 0; i < N; i++)
                {
                    // The gain moves between 1 - swellDepth and 1. With no phaseShift the loop
                    // starts at its quietest point; phaseShift is in radians and offsets one
                    // drone's swell against another's.
                    var sw = 1 - swellDepth * (0.5 + 0.5 * Math.Cos(2 * Math.PI * (swellCycles * (double)i / N) + phaseShift));
                    var v = 0.5 * g * a * sw * Math.Sin(w * i + h * 0.7);
                    Dry[i] += v;
                    Send[i] += v * send;
                }
            }
        }
    }

    public double[] Mix(double size, double damp, double wet, double peak = 0.72)
    {
        var rv = new Reverb(Rate, size, damp);
        var tail = new double[N];
        // Both passes must use the same reverb instance: the first only charges it with the end of
        // the loop, and the second, starting from that state, is the one kept.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < N; i++)
            {
                var y = rv.Run(Send[i]);
                if (pass == 1) tail[i] = y;
            }
        var o = new double[N];
        for (int i = 0; i < N; i++) o[i] = Dry[i] + wet * tail[i];
        // Subtracting a constant removes DC without altering the step between the last and first
        // samples, and doing it before the peak is measured keeps the final level exact.
        var mean = o.Average();
        for (int i = 0; i < N; i++) o[i] -= mean;
        var max = o.Max(Math.Abs);
        for (int i = 0; i < N; i++) o[i] *= peak / max;
        return o;
    }
}

/// <summary>
/// Beat counts from the start of the loop, not of the phrase. Deg is a scale step from the tonic,
/// seven to the octave, and may be negative.
/// </summary>
readonly record struct Note(double Beat, double Len, int Deg)
{
    /// <summary>
    /// Lies far outside any usable degree, and has to be tested before Melody.Midi is called on the
    /// note.
    /// </summary>
    public const int Rest = int.MinValue;
}

/// <summary>Modal melody by a weighted random walk, phrase endings pinned to chosen degrees.</summary>
sealed class Melody(ulong seed, double[][] rhythms, double[] cadence, int lo, int hi, double restProb)
{
    /// <summary>
    /// Paired by index with Weights, so the two arrays must keep the same length and order.
    /// </summary>
    static readonly int[] Steps = [-4, -3, -2, -1, 0, 1, 2, 3, 4];
    /// <summary>
    /// The weights add up to 11 and the two single steps hold 6 of that, so the tune mostly moves
    /// stepwise before range and pull are applied.
    /// </summary>
    static readonly double[] Weights = [0.3, 0.5, 1.3, 3.0, 0.7, 3.0, 1.3, 0.6, 0.3];

    /// <summary>
    /// One phrase of `bars` bars from `startBeat`. Two phrases with the same seed share every bar but the
    /// cadence, which gives the A / A' pairs.
    /// </summary>
    public List<Note> Phrase(ulong phraseSeed, int bars, int bpb, double startBeat, int startDeg, int endDeg)
    {
        // The same phraseSeed on the same Melody repeats the same draws, so phrases match up to
        // the cadence only if startDeg and bars match too.
        var r = new Rng(seed * 1000 + phraseSeed);
        var notes = new List<Note>();
        var deg = startDeg;
        var beat = startBeat;
        var mid = (lo + hi) / 2.0;
        var prevLen = 0.0;
        for (int b = 0; b < bars; b++)
        {
            var last = b == bars - 1;
            // The beat advances by the note lengths alone, so each rhythm and the cadence must add
            // up to exactly one bar or later notes drift off the grid.
            var rhythm = last ? cadence : rhythms[r.Int(rhythms.Length)];
            for (int k = 0; k < rhythm.Length; k++)
            {
                var first = b == 0 && k == 0;
                // No repeated pitch after a long note: it would sound stuck.
                if (!first) deg = Step(r, deg, mid, prevLen >= 2);
                // The walk continues under a rest, so the next note steps from the silent degree.
                // The draw is made even when restProb is 0, so changing the odds leaves the
                // pitches as they were.
                var isRest = !first && !last && r.U() < restProb;
                // The last note lands on endDeg, and a note before it that is more than two steps
                // away is moved next to it on its own side: with endDeg 4, 7 becomes 5 and 0
                // becomes 3. A one-note cadence uses only the first case.
                if (last && k == rhythm.Length - 1) deg = endDeg;
                else if (last && k == rhythm.Length - 2 && Math.Abs(deg - endDeg) > 2) deg = endDeg + (deg > endDeg ? 1 : -1);
                notes.Add(new Note(beat, rhythm[k], isRest ? Note.Rest : deg));
                prevLen = rhythm[k];
                beat += rhythm[k];
            }
        }
        return notes;
    }

    int Step(Rng r, int deg, double mid, bool mustMove)
    {
        var total = 0.0;
        var w = new double[Steps.Length];
        for (int i = 0; i < Steps.Length; i++)
        {
            var to = deg + Steps[i];
            // Lean back toward the middle of the range.
            var pull = Math.Exp(-Math.Abs(to - mid) / (hi - lo) * 1.5);
            // At either end of the range the pull is exp(-0.75), about 0.47, against 1 in the
            // middle. Steps that leave the range get no weight.
            w[i] = to < lo || to > hi || (mustMove && Steps[i] == 0) ? 0 : Weights[i] * pull;
            total += w[i];
        }
        // x is used up weight by weight, and the step that brings it to zero or below is chosen,
        // so heavier steps cover a wider stretch.
        var x = r.U() * total;
        for (int i = 0; i < Steps.Length; i++)
        {
            x -= w[i];
            if (x <= 0) return deg + Steps[i];
        }
        return deg;
    }

    public static int Midi(int tonic, int[] mode, int deg)
    {
        // Floor, unlike integer division, handles degrees below the tonic: -1 gives octave -1 and
        // index 6, so tonic 62 in Dorian yields 62 - 12 + 10 = 60. The mode must have seven
        // entries.
        var o = (int)Math.Floor(deg / 7.0);
        return tonic + 12 * o + mode[deg - 7 * o];
    }
}

static class Music
{
    /// <summary>
    /// Voices must be rendered at the loop's rate because Put adds samples one for one, without
    /// resampling. This is not the generator, which is l.R.
    /// </summary>
    const int R = Loop.Rate;
    static readonly int[] Ionian = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];
    static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    static readonly int[] Aeolian = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>
    /// Note lengths in beats, one inner array per bar; every entry here adds up to 3, as a 3-beat
    /// loop requires.
    /// </summary>
    static readonly double[][] Three = [[1, 1, 1], [2, 1], [1.5, 0.5, 1], [1, 0.5, 0.5, 1], [0.5, 0.5, 1, 1], [1, 2]];
    static readonly double[][] Four = [[1, 1, 1, 1], [1.5, 0.5, 1, 1], [2, 1, 1], [1, 0.5, 0.5, 2], [0.5, 0.5, 1, 2], [1, 1, 2]];
    static readonly double[][] FourSlow = [[2, 2], [3, 1], [1, 1, 2], [4], [2, 1, 1]];
    static readonly double[][] SixEight = [[2, 1, 2, 1], [3, 2, 1], [2, 1, 3], [1, 1, 1, 2, 1], [3, 3]];

    /// <summary>
    /// Pairs of harmonic number and relative amplitude, as Drone expects.
    /// </summary>
    static readonly (int, double)[] Reedy = [(1, 1), (2, 0.5), (3, 0.35), (4, 0.22), (5, 0.15), (6, 0.1), (7, 0.06), (8, 0.04)];
    static readonly (int, double)[] Soft = [(1, 1), (2, 0.3), (3, 0.12), (4, 0.05)];

    public static List<Track> All() =>
    [
        new("title", "Title theme: lute tune in D dorian over a hurdy-gurdy drone, frame drum, 3/4.", Title),
        new("castle", "Exploring the castle: slow lute in A aeolian over a soft organ drone, stone-hall reverb.", Castle),
        new("tower", "Tower and dungeon: sparse recorder in E phrygian, low drone and a distant bell.", Tower),
        new("garden", "Garden and seasons: recorder in G mixolydian with lute arpeggios, 6/8.", Garden),
        new("ending", "Ending: bright lute and organ chords in C with bells, 4/4.", Ending),
    ];

    static void Lead(Loop l, List<Note> notes, int tonic, int[] mode, double g, double send, bool recorder, double bright = 0.55)
    {
        foreach (var n in notes)
        {
            if (n.Deg == Note.Rest) continue;
            var hz = Osc.Hz(Melody.Midi(tonic, mode, n.Deg));
            // Recorder notes are cut to 92% of their length, which separates them; plucked notes
            // get at least 1.4 s and so ring over short notes that follow.
            var ev = recorder
                ? Voice.Recorder(R, hz, n.Len * l.BeatSec * 0.92, l.R)
                : Voice.Pluck(R, hz, Math.Max(1.4, n.Len * l.BeatSec + 0.6), bright, 1.1);
            l.Put(n.Beat, ev, g * (0.9 + 0.2 * l.R.U()), send);
        }
    }

    static void Pluck(Loop l, double beat, int midi, double g, double send, double bright = 0.4, double ring = 1.4)
    {
        l.Put(beat, Voice.Pluck(R, Osc.Hz(midi), ring, bright, 0.9, 0.22), g * (0.85 + 0.3 * l.R.U()), send);
    }

    static double[] Title()
    {
        var l = new Loop(100, 3, 16, 201);
        const int tonic = 62;
        var m = new Melody(11, Three, [1, 2], -1, 9, 0.0);
        // Start beats are worked out by hand: four bars of 3 beats put the phrases at 0, 12, 24
        // and 36, filling the 48 beats. The first phrase ends open on degree 4, and its repeats
        // close on 0.
        var a = m.Phrase(1, 4, 3, 0, 0, 4);
        var a2 = m.Phrase(1, 4, 3, 12, 0, 0);
        var b = new Melody(12, Three, [1, 2], 2, 11, 0.0).Phrase(2, 4, 3, 24, 4, 4);
        var a3 = m.Phrase(1, 4, 3, 36, 0, 0);
        foreach (var p in new[] { a, a2, b, a3 }) Lead(l, p, tonic, Dorian, 0.55, 0.35, false, 0.6);
        Lead(l, b, tonic, Dorian, 0.2, 0.5, true);
        // One scale degree per bar, so the length must match the bar count. Adding 4 to the degree
        // gives the fifth within the mode: degree 6 over 50 is 60, and degree 10 is 67.
        int[] roots = [0, 0, 6, 0, 0, 3, 6, 0, 2, 3, 6, 4, 0, 3, 6, 0];
        for (int bar = 0; bar < 16; bar++)
        {
            var root = Melody.Midi(tonic - 12, Dorian, roots[bar]);
            var fifth = Melody.Midi(tonic - 12, Dorian, roots[bar] + 4);
            Pluck(l, bar * 3, root - 12, 0.35, 0.2);
            Pluck(l, bar * 3 + 1, fifth, 0.2, 0.2);
            Pluck(l, bar * 3 + 2, root + 12, 0.18, 0.2);
            l.Put(bar * 3, Voice.Drum(R, l.R, 90, 1), 0.3, 0.15);
            l.Put(bar * 3 + 2, Voice.Drum(R, l.R, 120, 0.5), 0.22, 0.15);
            if (bar % 2 == 1) l.Put(bar * 3 + 2.5, Voice.Drum(R, l.R, 120, 0.4), 0.18, 0.15);
        }
        // Drone pitches are fixed MIDI numbers, here the tonic two octaves down and the fifth
        // above it, so they must be changed by hand if tonic changes.
        l.Drone(Osc.Hz(38), 0.1, 0.2, Reedy, 4, 0.25);
        l.Drone(Osc.Hz(45), 0.06, 0.2, Reedy, 2, 0.3, 2);
        return l.Mix(0.55, 0.4, 0.9);
    }

    static double[] Castle()
    {
        var l = new Loop(66, 4, 8, 202);
        const int tonic = 57;
        var m = new Melody(21, Four, [1, 1, 2], -2, 8, 0.12);
        var a = m.Phrase(1, 4, 4, 0, 0, 4);
        var b = m.Phrase(2, 4, 4, 16, 4, 0);
        foreach (var p in new[] { a, b }) Lead(l, p, tonic, Aeolian, 0.5, 0.5, false, 0.5);
        int[] roots = [0, 5, 6, 0, 3, 5, 6, 0];
        for (int bar = 0; bar < 8; bar++)
        {
            // Eight half-beat notes fill the 4-beat bar; the values are degrees added to the bar's
            // root, so the chord quality follows the mode.
            int[] arp = [0, 4, 7, 9, 7, 4, 2, 4];
            for (int k = 0; k < 8; k++)
            {
                var deg = roots[bar] + arp[k];
                Pluck(l, bar * 4 + k * 0.5, Melody.Midi(tonic - 12, Aeolian, deg), k == 0 ? 0.22 : 0.12, 0.4, 0.3, 1.2);
            }
        }
        l.Drone(Osc.Hz(33), 0.14, 0.4, Soft, 2, 0.35);
        l.Drone(Osc.Hz(40), 0.09, 0.4, Soft, 1, 0.4, 3);
        return l.Mix(0.8, 0.35, 1.3);
    }

    static double[] Tower()
    {
        var l = new Loop(56, 4, 8, 203);
        const int tonic = 64;
        var m = new Melody(31, FourSlow, [4], -1, 7, 0.25);
        var a = m.Phrase(1, 4, 4, 0, 0, 3);
        var b = m.Phrase(2, 4, 4, 16, 4, 0);
        foreach (var p in new[] { a, b }) Lead(l, p, tonic, Phrygian, 0.32, 0.6, true);
        for (int bar = 0; bar < 8; bar += 2)
            l.Put(bar * 4, Voice.Bell(R, Osc.Hz(52), 5.5, 1.2), 0.28, 0.7);
        for (int bar = 0; bar < 8; bar++)
        {
            Pluck(l, bar * 4, 40, 0.25, 0.5, 0.25, 2.5);
            // 41 is a semitone above the tonic's 40, the lowered second that marks the Phrygian
            // mode.
            if (bar % 2 == 1) Pluck(l, bar * 4 + 2, 41, 0.14, 0.5, 0.25, 2.0);
        }
        l.Drone(Osc.Hz(28), 0.16, 0.45, Reedy, 2, 0.4);
        l.Drone(Osc.Hz(35), 0.07, 0.45, Soft, 3, 0.5, 1);
        return l.Mix(0.9, 0.3, 1.5);
    }

    static double[] Garden()
    {
        // A beat here is an eighth note: six to the bar, with the drums at 0 and 3 marking its two
        // halves.
        var l = new Loop(200, 6, 16, 204);
        const int tonic = 67;
        var m = new Melody(41, SixEight, [3, 3], -1, 8, 0.05);
        var a = m.Phrase(1, 4, 6, 0, 0, 4);
        var a2 = m.Phrase(1, 4, 6, 24, 0, 0);
        var b = new Melody(42, SixEight, [3, 3], 1, 9, 0.05).Phrase(2, 4, 6, 48, 4, 4);
        var a3 = m.Phrase(1, 4, 6, 72, 0, 0);
        foreach (var p in new[] { a, a2, b, a3 }) Lead(l, p, tonic, Mixolydian, 0.3, 0.35, true);
        int[] roots = [0, 0, 6, 0, 3, 0, 6, 0, 3, 3, 0, 4, 0, 6, 3, 0];
        int[] arp = [0, 4, 7, 4, 9, 4];
        for (int bar = 0; bar < 16; bar++)
        {
            // Only the first note of the bar drops an octave and is louder, so it serves as the
            // bass line.
            for (int k = 0; k < 6; k++)
                Pluck(l, bar * 6 + k, Melody.Midi(tonic - 12, Mixolydian, roots[bar] + arp[k]) - (k == 0 ? 12 : 0), k == 0 ? 0.28 : 0.13, 0.25, 0.45, 1.0);
            l.Put(bar * 6, Voice.Drum(R, l.R, 150, 0.5), 0.12, 0.1);
            l.Put(bar * 6 + 3, Voice.Drum(R, l.R, 170, 0.35), 0.1, 0.1);
        }
        l.Drone(Osc.Hz(43), 0.06, 0.3, Soft, 4, 0.3);
        l.Drone(Osc.Hz(50), 0.04, 0.3, Soft, 2, 0.4, 2);
        return l.Mix(0.5, 0.5, 0.8);
    }

    static double[] Ending()
    {
        var l = new Loop(80, 4, 12, 205);
        const int tonic = 60;
        var m = new Melody(51, Four, [1, 1, 2], 0, 9, 0.0);
        var a = m.Phrase(1, 4, 4, 0, 4, 4);
        var a2 = m.Phrase(1, 4, 4, 16, 4, 0);
        var b = new Melody(52, Four, [1, 1, 2], 2, 9, 0.0).Phrase(2, 4, 4, 32, 7, 0);
        foreach (var p in new[] { a, a2, b }) Lead(l, p, tonic + 12, Ionian, 0.42, 0.4, false, 0.5);
        int[] roots = [0, 3, 0, 4, 5, 3, 4, 0, 3, 4, 5, 0];
        for (int bar = 0; bar < 12; bar++)
        {
            var deg = roots[bar];
            // Every other degree of the scale stacks a triad: root 3 over 48 gives 53, 57 and 60,
            // an F major chord.
            foreach (var d in new[] { 0, 2, 4 })
                l.Put(bar * 4, Voice.Organ(R, Osc.Hz(Melody.Midi(tonic - 12, Ionian, deg + d)), 4 * l.BeatSec - 0.15), 0.08, 0.5);
            l.Put(bar * 4, Voice.Organ(R, Osc.Hz(Melody.Midi(tonic - 24, Ionian, deg)), 4 * l.BeatSec - 0.15), 0.1, 0.5);
            l.Put(bar * 4, Voice.Drum(R, l.R, 85, 1), 0.25, 0.2);
            l.Put(bar * 4 + 2, Voice.Drum(R, l.R, 110, 0.6), 0.18, 0.2);
            for (int k = 0; k < 4; k++)
                Pluck(l, bar * 4 + k, Melody.Midi(tonic - 12, Ionian, deg + (k % 2 == 0 ? 0 : 4)), 0.12, 0.3, 0.45, 1.0);
        }
        // These bars are where the three 16-beat phrases begin, so the bells mark the form and
        // must move with it.
        foreach (var bar in new[] { 0, 4, 8 })
        {
            l.Put(bar * 4, Voice.Bell(R, Osc.Hz(72), 4, 0.8), 0.2, 0.6);
            l.Put(bar * 4 + 1, Voice.Bell(R, Osc.Hz(67), 4, 0.8), 0.13, 0.6);
        }
        return l.Mix(0.7, 0.4, 1.0);
    }
}
