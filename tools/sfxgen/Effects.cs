/*
 * Builds the game's sound effects, each as an array of samples. All pairs a name and a description
 * with a Make delegate, and no sound is synthesised until that delegate is called. Each recipe
 * creates its own Fx with a fixed seed, layers shared gestures such as WoodHit and Thud, Voice
 * notes and shaped noise at chosen times, and returns the result of Done. Filters and wobbles
 * captured by the lambdas carry state, so they are created afresh for each rendering. Recipes draw
 * their random values in sequence from f.R, so adding, removing or reordering a draw alters the
 * later ones in that recipe.
 */
namespace SfxGen;

/// <summary>
/// Make is a recipe, not a result: calling it again synthesises the sound again.
/// </summary>
sealed record Effect(string Name, string Description, Func<double[]> Make);

/// <summary>Every sound effect of the game. Each uses its own seed so adding one never changes another.</summary>
static class Effects
{
    /// <summary>
    /// The filters and voices here must be built for this same rate, or their pitches and cutoffs
    /// would shift.
    /// </summary>
    const int R = Fx.Rate;

    /// <summary>
    /// Returns a new list on each call. The note entries need lambdas because Note takes a pitch
    /// and a seed, while the others are plain method references.
    /// </summary>
    public static List<Effect> All() =>
    [
        new("click", "Short dry click of a small wooden switch or UI tap.", Click),
        new("button", "Wooden button pressed and released.", Button),
        new("page-turn", "Parchment page turned over.", PageTurn),
        new("book-open", "Heavy book cover opening with a page flutter.", BookOpen),
        new("pen-write", "Quill scratching a few words.", PenWrite),
        new("door-creak", "Old wooden door hinge creaking.", DoorCreak),
        new("door-open", "Latch lifted and a heavy door swinging open.", DoorOpen),
        new("locked", "Iron latch rattling against a locked door.", Locked),
        new("unlock", "Lock mechanism turning and the bolt sliding free.", Unlock),
        new("key-turn", "Key inserted and turned in an iron lock.", KeyTurn),
        new("pickup", "Item taken: a bright two-note pluck.", Pickup),
        new("place", "Item set down on wood or stone.", Place),
        new("success", "Puzzle solved: rising harp arpeggio with a bell shimmer.", Success),
        new("fail", "Wrong choice: two low muted plucks falling.", Fail),
        new("chime", "Single high chime ringing out.", Chime),
        new("stone-grind", "Heavy stone block grinding against stone.", StoneGrind),
        new("stone-slide", "Stone slab sliding and settling with a thump.", StoneSlide),
        new("gear-click", "One tooth of a metal gear clicking.", GearClick),
        new("gears-turn", "Gear train turning with ratchet clicks.", GearsTurn),
        new("water-drip", "A drop falling into a pool in a cellar.", WaterDrip),
        new("water-pour", "Water poured into a basin.", WaterPour),
        new("tap-squeak", "Stiff metal tap squeaking as it turns.", TapSqueak),
        new("wine-pour", "Wine glugging from a bottle into a cup.", WinePour),
        new("fire-whoosh", "Torch or brazier catching fire.", FireWhoosh),
        new("fire-crackle", "Fire crackling in a hearth.", FireCrackle),
        new("ice-crack", "Ice cracking under strain.", IceCrack),
        new("ice-shatter", "Ice block shattering into shards.", IceShatter),
        new("snow-melt", "Snow softening and dripping away.", SnowMelt),
        new("bell", "Large castle bell struck once.", Bell),
        new("earthquake", "Deep rumble with falling grit.", Earthquake),
        new("lever", "Iron lever pulled over with a clunk.", Lever),
        new("padlock-tick", "One detent of a padlock dial wheel.", PadlockTick),
        new("padlock-open", "Padlock shackle springing open.", PadlockOpen),
        new("cup-slide", "Metal cup slid across a stone table.", CupSlide),
        new("book-slide", "Book slid along a shelf.", BookSlide),
        new("drawer-open", "Wooden drawer sliding open.", DrawerOpen),
        new("drawer-locked", "Locked drawer jolting against its lock.", DrawerLocked),
        new("hatch-open", "Wooden trapdoor creaking open and falling back.", HatchOpen),
        new("chain-rattle", "Iron chain rattling.", ChainRattle),
        new("drawbridge", "Drawbridge lowered on chains, landing with a boom.", Drawbridge),
        new("music-box", "Music box playing a short tune.", MusicBox),
        new("dove-coo", "A dove cooing.", DoveCoo),
        new("wind-gust", "Gust of wind through a tower window.", WindGust),
        new("frost", "Frost creeping and crystallising.", Frost),
        new("sparkle", "Glittering sparkle of a magic item.", Sparkle),
        new("metal-clank", "Heavy iron piece clanking.", MetalClank),
        new("wood-knock", "Two knocks on wood.", WoodKnock),
        new("rock-knock", "Knock on a stone block.", RockKnock),
        new("sphere-roll", "Stone sphere rolling along a groove and stopping.", SphereRoll),
        new("plate-press", "Pressure plate sinking into the floor.", PlatePress),
        new("pipe-turn", "Valve wheel of a pipe turning.", PipeTurn),
        new("clock-tick", "Clock tick and tock (one second, loops).", ClockTick),
        new("crank", "Winch crank turning with ratchet and creak.", Crank),
        new("boiler-hiss", "Steam hissing from a boiler.", BoilerHiss),
        new("note-a", "Melody note A4 on a bell-harp.", () => Note(69, 71)),
        new("note-b", "Melody note B4 on a bell-harp.", () => Note(71, 72)),
        new("note-c", "Melody note C5 on a bell-harp.", () => Note(72, 73)),
        new("note-d", "Melody note D5 on a bell-harp.", () => Note(74, 74)),
        new("magic", "Rising shimmering magic swell.", Magic),
        new("whoosh", "Quick whoosh of something passing.", Whoosh),
        new("travel", "Swirling rush for travelling between places.", Travel),
    ];

    // ---- shared gestures ----

    static void WoodHit(Fx f, double t, double g, double p = 1)
    {
        f.Modes(t, g, new(180 * p, 1, 0.045), new(415 * p, 0.7, 0.03), new(960 * p, 0.45, 0.014), new(1730 * p, 0.25, 0.007));
        f.Tick(t, g * 0.6, 2600 * p, 1.0, 0.0015);
    }

    /// <summary>
    /// p scales the pitches and ring scales the decays, independently. PadlockTick's p = 3 and ring
    /// = 0.05 put the lowest mode at 1560 Hz with a decay of 0.0125.
    /// </summary>
    static void MetalHit(Fx f, double t, double g, double p = 1, double ring = 1)
    {
        f.Modes(t, g, new(520 * p, 0.5, 0.25 * ring), new(1340 * p, 0.8, 0.18 * ring), new(2210 * p, 0.55, 0.12 * ring),
            new(3170 * p, 0.4, 0.08 * ring), new(4590 * p, 0.3, 0.05 * ring), new(6120 * p, 0.15, 0.03 * ring));
        f.Tick(t, g * 0.7, 5000 * p, 1.0, 0.001);
    }

    static void StoneHit(Fx f, double t, double g)
    {
        // Higher modes get shorter decays, which leaves a dull knock. Unlike the wood and metal
        // gestures, this one has a fixed pitch.
        f.Modes(t, g, new(120, 1, 0.05), new(310, 0.6, 0.025), new(760, 0.35, 0.012), new(1650, 0.15, 0.006));
        // A new filter for each hit, so no history leaks in from an earlier one.
        var lp = new Biquad(R).LP(1400, 0.7);
        f.Noise(t, 0.1, x => Env.Perc(x, 0.0005, 0.012), (_, x) => lp.Run(x), g * 0.8);
    }

    /// <summary>
    /// The pitch drops quickly from hz to 0.7 of it, 85 to 59.5 by default, under a short burst of
    /// low-passed noise. Both envelopes have decayed to about 0.002 or less by the end of their
    /// windows.
    /// </summary>
    static void Thud(Fx f, double t, double g, double hz = 85)
    {
        f.Tone(t, 0.5, x => hz * (0.7 + 0.3 * Math.Exp(-x / 0.03)), x => Env.Perc(x, 0.002, 0.08), Wave.Sine, g);
        var lp = new Biquad(R).LP(700, 0.7);
        f.Noise(t, 0.15, x => Env.Perc(x, 0.001, 0.02), (_, x) => lp.Run(x), g * 0.8);
    }

    /// <summary>
    /// Noise through a moving band-pass. The centre goes in a straight line from fc to fcEnd: 1800
    /// to 1100 passes 1450 halfway. dur must be above 0 because the sweep divides by it.
    /// </summary>
    static void Scrape(Fx f, double t, double dur, double fc, double q, double g, double rough = 25, double fcEnd = -1)
    {
        var bp = new Biquad(R);
        // Drawn from the recipe's generator before the noise is requested. The extra second of
        // points keeps the wobble from running out within dur.
        var wob = new Wobble(f.R, rough, dur + 1);
        // A negative fcEnd, the default, means no sweep.
        if (fcEnd < 0) fcEnd = fc;
        // The wobble moves the level between 0.1 and 1, so the scrape is rough but never stops
        // entirely in mid-stroke.
        f.Noise(t, dur, x => Env.Ar(x, dur * 0.15, dur * 0.25, dur) * (0.55 + 0.45 * wob.At(x)),
            (x, n) => bp.BP(fc + (fcEnd - fc) * x / dur, q).Run(n), g);
    }

    /// <summary>
    /// The pitch rises exponentially, like a closing bubble, and is capped at three times f0. The
    /// cap is reached after about 0.027, when the level has already fallen to roughly a quarter.
    /// </summary>
    static void Drip(Fx f, double t, double g, double f0)
    {
        f.Tone(t, 0.09, x => f0 * Math.Min(3, Math.Exp(x / 0.025)), x => Env.Perc(x, 0.001, 0.018), Wave.Sine, g);
    }

    /// <summary>
    /// The overtones at 2.32 and 4.25 are not whole multiples of hz, which gives a glassy ring in
    /// place of a musical tone.
    /// </summary>
    static void Glass(Fx f, double t, double g, double hz)
    {
        f.Modes(t, g, new(hz, 1, 0.12), new(hz * 2.32, 0.5, 0.07), new(hz * 4.25, 0.3, 0.035));
    }

    /// <summary>
    /// Two low-passes in series cut the highs twice as steeply as one. They must be separate
    /// instances because each keeps its own history. The caller's env receives times from the start
    /// of the rumble, not of the effect.
    /// </summary>
    static void Rumble(Fx f, double t, double dur, double fc, double g, Func<double, double> env)
    {
        var lp1 = new Biquad(R).LP(fc, 0.8);
        var lp2 = new Biquad(R).LP(fc, 0.8);
        f.Noise(t, dur, env, (_, x) => lp2.Run(lp1.Run(x)), g);
    }

    // ---- effects ----

    static double[] Click()
    {
        // The tick and the modes share one start time so they are heard as a single click.
        var f = new Fx(0.08, 1);
        f.Tick(0.003, 1, 3200, 1.5, 0.0012);
        f.Modes(0.003, 0.35, new(1900, 1, 0.006), new(4100, 0.5, 0.003));
        return f.Done(0.6, 0.001, 0.02);
    }

    /// <summary>
    /// Press, then release: the second knock is quieter and higher, with its lowest mode at 378 Hz
    /// against 288.
    /// </summary>
    static double[] Button()
    {
        var f = new Fx(0.2, 2);
        WoodHit(f, 0.004, 0.8, 1.6);
        f.Tone(0.004, 0.08, x => 160, x => Env.Perc(x, 0.002, 0.02), Wave.Sine, 0.4);
        WoodHit(f, 0.085, 0.35, 2.1);
        return f.Done(0.65, 0.001, 0.03);
    }

    static double[] PageTurn()
    {
        var f = new Fx(0.55, 3);
        // Has no coefficients yet and would output silence; the lambda sets them before each Run.
        // Other sweeping filters here follow the same pattern.
        var bp = new Biquad(R);
        var wob = new Wobble(f.R, 40, 1);
        // The band climbs from 1400 to 4600 Hz while the level peaks at 0.27 into the sweep. Using
        // the wobble's absolute value keeps its factor between 0.6 and 1.
        f.Noise(0.01, 0.45, x => Env.Swell(x, 0.45, 0.6) * (0.6 + 0.4 * Math.Abs(wob.At(x))),
            (x, n) => bp.BP(1400 + 3200 * x / 0.45, 0.9).Run(n), 1);
        // The page lands.
        var bp2 = new Biquad(R).BP(900, 0.8);
        f.Noise(0.4, 0.12, x => Env.Perc(x, 0.004, 0.025), (_, n) => bp2.Run(n), 0.9);
        return f.Done(0.55, 0.005, 0.05, 0.1);
    }

    static double[] BookOpen()
    {
        var f = new Fx(0.8, 4);
        // Thud and wood start together as the cover's single impact; the flutter follows at 0.12.
        Thud(f, 0.01, 0.6, 120);
        WoodHit(f, 0.01, 0.3, 0.8);
        var bp = new Biquad(R);
        var wob = new Wobble(f.R, 60, 1);
        // The flutter's band falls from 2500 to 1300 Hz, the opposite direction to PageTurn, so
        // the pages seem to settle.
        f.Noise(0.12, 0.55, x => Env.Swell(x, 0.55, 0.3) * (0.4 + 0.6 * Math.Abs(wob.At(x))),
            (x, n) => bp.BP(2500 - 1200 * x / 0.55, 1.0).Run(n), 0.7);
        return f.Done(0.6, 0.003, 0.06, 0.12);
    }

    static double[] PenWrite()
    {
        var f = new Fx(1.3, 5);
        var t = 0.03;
        var bp = new Biquad(R).BP(5200, 1.5);
        var hp = new OnePole(R, 2500);
        // Each pass is one pen stroke followed by a gap. A pass takes 0.07 to 0.24, so there are
        // between 5 and 16 strokes.
        while (t < 1.15)
        {
            var len = f.R.Range(0.06, 0.18);
            // A new wobble per stroke gives each scratch its own grain. It is drawn between len
            // and g, so its point count affects every value after it.
            var wob = new Wobble(f.R, 70, 1);
            var g = f.R.Range(0.5, 1);
            f.Noise(t, len, x => Env.Hann(x, len) * (0.5 + 0.5 * Math.Abs(wob.At(x))), (_, n) => bp.Run(hp.High(n)), g);
            t += len + f.R.Range(0.01, 0.06);
        }
        return f.Done(0.45, 0.005, 0.05, 0.09);
    }

    static double[] DoorCreak()
    {
        var f = new Fx(1.5, 6);
        var wob = new Wobble(f.R, 3, 2);
        // The first curve starts near 70, climbs to about 260 at 0.77 and returns, with the wobble
        // adding up to 30 either way. The level reads the same wobble at double speed so the two
        // do not move in step; past x = 1.33 that reading holds the last point.
        f.Creak(0.02, 1.4, x => 70 + 190 * Env.Swell(x, 1.4, 0.55) + 30 * wob.At(x),
            x => Env.Ar(x, 0.15, 0.3, 1.4) * (0.8 + 0.2 * wob.At(x * 2)), [520, 1150, 2300, 3400], 14, 1, 0.12);
        f.Reverb(0.25, 0.4, 0.5);
        return f.Done(0.7, 0.005, 0.08);
    }

    static double[] DoorOpen()
    {
        var f = new Fx(1.8, 7);
        // Metal and then wood 0.005 later make the latch, which is over before the creak begins at
        // 0.18.
        MetalHit(f, 0.01, 0.5, 0.9, 0.5);
        WoodHit(f, 0.015, 0.5, 0.7);
        var wob = new Wobble(f.R, 4, 2);
        f.Creak(0.18, 1.2, x => 50 + 110 * Env.Swell(x, 1.2, 0.5) + 20 * wob.At(x),
            x => Env.Ar(x, 0.1, 0.35, 1.2), [430, 980, 2100], 12, 1.2, 0.12);
        // A quiet rumble under the whole swing, from 0.15 to 1.45, gives the door weight.
        Rumble(f, 0.15, 1.3, 250, 0.25, x => Env.Swell(x, 1.3, 0.5));
        f.Reverb(0.3, 0.55, 0.45);
        return f.Done(0.75, 0.003, 0.1);
    }

    static double[] Locked()
    {
        var f = new Fx(0.55, 8);
        // Three rattles of falling strength. Each metal hit gets a random pitch factor from 1.05
        // to 1.15 so they do not sound like copies, and wood follows 0.004 later at 60 percent of
        // the gain.
        foreach (var (t, g) in new[] { (0.005, 1.0), (0.11, 0.8), (0.2, 0.6) })
        {
            MetalHit(f, t, g, 1.1 + f.R.N() * 0.05, 0.35);
            WoodHit(f, t + 0.004, g * 0.6, 0.6);
        }
        f.Reverb(0.15, 0.3, 0.5);
        return f.Done(0.75, 0.001, 0.06);
    }

    static double[] Unlock()
    {
        var f = new Fx(0.8, 9);
        MetalHit(f, 0.005, 0.35, 1.6, 0.3);
        // The scrape runs from 0.05 to 0.35 and ends just before the bolt's hit and thud, which
        // share the time 0.38 so they land as one blow.
        Scrape(f, 0.05, 0.3, 2600, 2, 0.35, 40);
        f.Tick(0.2, 0.4, 4000, 2, 0.001);
        MetalHit(f, 0.38, 0.9, 0.8, 0.6);
        Thud(f, 0.38, 0.5, 110);
        f.Reverb(0.2, 0.35, 0.5);
        return f.Done(0.75, 0.001, 0.06);
    }

    static double[] KeyTurn()
    {
        var f = new Fx(0.6, 10);
        // The key goes in, clicks at 0.16, then turns from 0.2 to 0.38. The final hit at 0.36
        // falls inside that second scrape's fade, so the turn runs straight into it.
        Scrape(f, 0.005, 0.14, 3500, 2, 0.35, 60);
        MetalHit(f, 0.16, 0.45, 1.7, 0.25);
        Scrape(f, 0.2, 0.18, 2200, 2.5, 0.3, 30);
        MetalHit(f, 0.36, 0.8, 1.2, 0.4);
        return f.Done(0.7, 0.003, 0.05);
    }

    static double[] Pickup()
    {
        var f = new Fx(0.6, 11);
        // Notes 76 and 83 are seven semitones apart, a rising fifth of about 659 to 988 Hz.
        f.Put(0.003, Voice.Pluck(R, Osc.Hz(76), 0.6, 0.7, 0.5), 0.7);
        f.Put(0.075, Voice.Pluck(R, Osc.Hz(83), 0.5, 0.7, 0.5), 0.8);
        var bp = new Biquad(R);
        // A faint whisper of noise sweeping from 2000 to 4400 Hz, loudest at 0.084, close to the
        // second pluck.
        f.Noise(0.0, 0.12, x => Env.Swell(x, 0.12, 0.7), (x, n) => bp.BP(2000 + 20000 * x, 1).Run(n), 0.12);
        f.Reverb(0.25, 0.4, 0.4);
        return f.Done(0.7, 0.002, 0.08);
    }

    static double[] Place()
    {
        var f = new Fx(0.35, 12);
        Thud(f, 0.004, 0.8, 140);
        WoodHit(f, 0.004, 0.5, 1.1);
        // A faint, higher second knock shortly after the first suggests the item rocking to rest.
        WoodHit(f, 0.045, 0.15, 1.3);
        return f.Done(0.7, 0.001, 0.05);
    }

    static double[] Success()
    {
        var f = new Fx(2.2, 13);
        int[] notes = [62, 66, 69, 74, 78];
        // The five notes of a D major arpeggio start 0.09 apart, the last at 0.37 and ending at
        // 2.17, inside the 2.2 length.
        for (int i = 0; i < notes.Length; i++)
            f.Put(0.01 + i * 0.09, Voice.Pluck(R, Osc.Hz(notes[i]), 1.8, 0.6, 1.1), 0.6);
        // 0.46 is where a sixth arpeggio note would fall, so the bell and the low pluck arrive on
        // the beat. Change it along with the 0.09 spacing.
        f.Put(0.46, Voice.Bell(R, Osc.Hz(86), 1.7, 0.5), 0.35);
        f.Put(0.46, Voice.Pluck(R, Osc.Hz(69), 1.7, 0.4, 1.3), 0.4);
        f.Reverb(0.35, 0.6, 0.35);
        return f.Done(0.8, 0.002, 0.2);
    }

    static double[] Fail()
    {
        var f = new Fx(0.8, 14);
        // Two plucks a semitone apart, with low bright values that cut the upper harmonics and
        // short decays that make them sound muted.
        f.Put(0.005, Voice.Pluck(R, Osc.Hz(52), 0.5, 0.1, 0.25, 0.3), 0.8);
        f.Put(0.2, Voice.Pluck(R, Osc.Hz(51), 0.6, 0.05, 0.3, 0.3), 0.9);
        WoodHit(f, 0.005, 0.2, 0.5);
        var lp = new OnePole(R, 1400);
        f.Filter((_, x) => lp.Low(x));
        f.Reverb(0.15, 0.3, 0.6);
        return f.Done(0.7, 0.002, 0.1);
    }

    static double[] Chime()
    {
        var f = new Fx(2.0, 15);
        // The mode at 1.005 times the base lies about 6.6 Hz above it, so the two beat and the
        // chime shimmers.
        f.Modes(0.005, 1, new(1318, 1, 0.9), new(1318 * 2.76, 0.35, 0.35), new(1318 * 5.4, 0.15, 0.12), new(1318 * 1.005, 0.5, 0.8));
        f.Reverb(0.3, 0.6, 0.3);
        return f.Done(0.6, 0.002, 0.3);
    }

    static double[] StoneGrind()
    {
        var f = new Fx(2.2, 16);
        const double d = 2.1;
        // Two wobbles act on the level: a fast one for the grain of the stone and a slow, shallow
        // one for changes in pressure.
        var wob = new Wobble(f.R, 30, 3);
        var slow = new Wobble(f.R, 2, 3);
        var lp = new Biquad(R).LP(380, 0.9);
        var bp = new Biquad(R).BP(160, 1.5);
        f.Noise(0.02, d, x => Env.Ar(x, 0.25, 0.4, d) * (0.6 + 0.4 * wob.At(x)) * (0.85 + 0.15 * slow.At(x)),
            (_, n) => lp.Run(n) + 0.7 * bp.Run(n), 1);
        Scrape(f, 0.02, d, 1400, 1.2, 0.12, 50);
        f.Scatter(0.1, d - 0.3, _ => 30, t => f.Tick(t, f.R.Range(0.05, 0.2), f.R.Range(1500, 4000), 1.5, 0.0012));
        var heavy = new Biquad(R).LP(4500, 0.7);
        f.Filter((_, x) => heavy.Run(x));
        f.Reverb(0.2, 0.5, 0.5);
        return f.Done(0.8, 0.01, 0.15, 0.22);
    }

    static double[] StoneSlide()
    {
        var f = new Fx(1.4, 17);
        const double d = 1.0;
        var wob = new Wobble(f.R, 25, 2);
        var lp = new Biquad(R).LP(450, 0.9);
        // The slide ends at 1.02, so the landing hits at 1.0 cover its last faint moment. If d
        // changes, those hits must move with it.
        f.Noise(0.02, d, x => Env.Ar(x, 0.12, 0.2, d) * (0.6 + 0.4 * wob.At(x)), (_, n) => lp.Run(n), 1);
        Scrape(f, 0.02, d, 1800, 1.0, 0.12, 40, 1100);
        var heavy = new Biquad(R).LP(4500, 0.7);
        f.Filter((_, x) => heavy.Run(x));
        StoneHit(f, 1.0, 0.9);
        Thud(f, 1.0, 0.7, 70);
        f.Reverb(0.25, 0.55, 0.5);
        return f.Done(0.8, 0.01, 0.1, 0.2);
    }

    static double[] GearClick()
    {
        var f = new Fx(0.15, 18);
        // A ring of 0.12 cuts the longest metal decay from 0.25 to 0.03, turning the clang into a
        // click.
        MetalHit(f, 0.003, 0.8, 2.2, 0.12);
        f.Tick(0.003, 0.5, 6000, 1.5, 0.0008);
        return f.Done(0.6, 0.001, 0.03);
    }

    static double[] GearsTurn()
    {
        var f = new Fx(2.2, 19);
        // The step varies from 0.079 to 0.091 to avoid a mechanical beat. Each pass draws level,
        // then pitch, then step. The envelope fades the train in and out; the first click gets
        // only about 2 percent of its level.
        for (double t = 0.02; t < 2.0; t += 0.085 + f.R.N() * 0.006)
            MetalHit(f, t, 0.4 * (0.8 + 0.2 * f.R.U()) * Env.Ar(t, 0.2, 0.3, 2.05), 1.9 + 0.1 * f.R.N(), 0.1);
        // A deeper hit every 0.34, four average teeth, suggests a larger wheel turning behind the
        // small one.
        for (double t = 0.05; t < 2.0; t += 0.34)
            MetalHit(f, t, 0.35 * Env.Ar(t, 0.2, 0.3, 2.05), 0.9, 0.25);
        Rumble(f, 0.0, 2.15, 300, 0.5, x => Env.Ar(x, 0.2, 0.4, 2.15));
        f.Reverb(0.2, 0.4, 0.5);
        return f.Done(0.7, 0.01, 0.12);
    }

    static double[] WaterDrip()
    {
        var f = new Fx(0.7, 20);
        // The main drop rises from 750 towards 2250 Hz; the smaller, higher one 0.02 later acts as
        // its splash.
        Drip(f, 0.01, 1, 750);
        Drip(f, 0.03, 0.25, 1600);
        f.Reverb(0.5, 0.7, 0.3);
        return f.Done(0.6, 0.002, 0.2);
    }

    static double[] WaterPour()
    {
        var f = new Fx(2.2, 21);
        const double d = 2.0;
        var wob = new Wobble(f.R, 12, 3);
        var bp1 = new Biquad(R);
        var bp2 = new Biquad(R);
        var w2 = new Wobble(f.R, 20, 3);
        // The first wobble drives both the level and the upper band, so louder moments are also
        // brighter. The second moves the lower band between 400 and 1400 Hz on its own.
        f.Noise(0.02, d, x => Env.Ar(x, 0.12, 0.5, d) * (0.7 + 0.3 * wob.At(x)),
            (x, n) => bp1.BP(900 + 500 * w2.At(x), 2).Run(n) + 0.6 * bp2.BP(2600 + 900 * wob.At(x), 2.5).Run(n), 0.8);
        // Small random drips over the stream stand for separate bubbles. They stop being started
        // well before the pour ends.
        f.Scatter(0.05, d - 0.3, _ => 45, t => Drip(f, t, f.R.Range(0.08, 0.35), f.R.Range(500, 1600)));
        var soft = new Biquad(R).LP(5000, 0.7);
        f.Filter((_, x) => soft.Run(x));
        f.Reverb(0.2, 0.4, 0.5);
        return f.Done(0.7, 0.01, 0.2, 0.16);
    }

    static double[] TapSqueak()
    {
        var f = new Fx(0.7, 22);
        var wob = new Wobble(f.R, 8, 1);
        // The rate curve stays between 460 and 740, far above the door creaks, so it comes across
        // as a squeal and not as separate clicks.
        f.Creak(0.01, 0.6, x => 520 + 160 * Env.Swell(x, 0.6, 0.4) + 60 * wob.At(x), x => Env.Ar(x, 0.05, 0.15, 0.6),
            [1250, 2600, 3900], 14, 0.8, 0.05);
        return f.Done(0.55, 0.004, 0.06);
    }

    static double[] WinePour()
    {
        var f = new Fx(1.6, 23);
        const double d = 1.5;
        var bp = new Biquad(R);
        var wob = new Wobble(f.R, 10, 2);
        // Glugs: the air coming back into the bottle, about six a second.
        f.Noise(0.02, d, x => Env.Ar(x, 0.08, 0.35, d) * (0.35 + 0.65 * Math.Pow(Math.Abs(Math.Sin(Math.PI * 5.8 * x)), 3)),
            (x, n) => bp.BP(420 + 200 * Math.Sin(Math.PI * 5.8 * x) + 60 * wob.At(x), 4).Run(n), 1);
        // Adds a short rising tone from 260 to about 322 Hz for each glug. The 1 / 5.8 step
        // matches the noise pulses above, so keep the two figures equal.
        for (double t = 0.05; t < d - 0.2; t += 1 / 5.8)
            f.Tone(t, 0.08, x => 260 * (1 + 3 * x), x => Env.Hann(x, 0.08), Wave.Sine, 0.15);
        f.Scatter(0.05, d - 0.3, _ => 25, t => Drip(f, t, f.R.Range(0.05, 0.15), f.R.Range(900, 2000)));
        return f.Done(0.65, 0.01, 0.15, 0.15);
    }

    static double[] FireWhoosh()
    {
        var f = new Fx(1.4, 24);
        var lp = new Biquad(R);
        // The cutoff opens from 250 to 3450 Hz and closes again. It peaks at 0.26, slightly after
        // the level's peak at 0.234, so the flame is brightest just past its loudest point.
        f.Noise(0.005, 1.3, x => Env.Swell(x, 1.3, 0.18), (x, n) => lp.LP(250 + 3200 * Env.Swell(x, 1.3, 0.2), 0.9).Run(n), 1);
        Rumble(f, 0.005, 1.3, 120, 0.8, x => Env.Swell(x, 1.3, 0.25));
        f.Scatter(0.2, 1.0, _ => 12, t => f.Tick(t, f.R.Range(0.1, 0.3), 3000, 1, 0.0015));
        return f.Done(0.8, 0.005, 0.15, 0.2);
    }

    static double[] FireCrackle()
    {
        var f = new Fx(2.6, 25);
        var wob = new Wobble(f.R, 3, 3);
        Rumble(f, 0, 2.6, 350, 0.5, x => Env.Ar(x, 0.3, 0.4, 2.6) * (0.7 + 0.3 * wob.At(x)));
        var hiss = new Biquad(R).BP(3000, 0.7);
        f.Noise(0, 2.6, x => Env.Ar(x, 0.3, 0.4, 2.6) * 0.04, (_, n) => hiss.Run(n), 1);
        f.Scatter(0.05, 2.45, _ => 28, t =>
        {
            // Squaring favours small values: a draw of 0.5 gives 0.25 and a tick level of 0.475.
            // That yields many faint crackles and a few loud pops.
            var g = Math.Pow(f.R.U(), 2);
            f.Tick(t, 0.3 + 0.7 * g, f.R.Range(1500, 6000), 1.3, f.R.Range(0.0005, 0.002));
        });
        return f.Done(0.75, 0.02, 0.2, 0.16);
    }

    static double[] IceCrack()
    {
        var f = new Fx(0.9, 26);
        f.Tick(0.005, 1, 3500, 0.8, 0.002);
        // Dispersive chirp: high frequencies arrive first through the sheet.
        f.Tone(0.005, 0.12, x => 300 + 4200 * Math.Exp(-x / 0.012), x => Env.Perc(x, 0.0005, 0.03), Wave.Sine, 0.6);
        // Follow-up cracks thin out, with the rate falling from 30 to about 3 by the end. Each
        // pairs a tick with its own smaller falling chirp.
        f.Scatter(0.03, 0.45, x => 30 * Math.Exp(-x / 0.2), t =>
        {
            f.Tick(t, f.R.Range(0.2, 0.6), f.R.Range(2000, 5000), 1, 0.001);
            f.Tone(t, 0.05, x => 400 + 3000 * Math.Exp(-x / 0.006), x => Env.Perc(x, 0.0005, 0.012), Wave.Sine, f.R.Range(0.1, 0.3));
        });
        Thud(f, 0.005, 0.3, 90);
        f.Reverb(0.3, 0.5, 0.3);
        return f.Done(0.8, 0.001, 0.1);
    }

    static double[] IceShatter()
    {
        var f = new Fx(1.6, 27);
        f.Tick(0.005, 1, 3000, 0.7, 0.003);
        Thud(f, 0.005, 0.5, 100);
        // Despite its name, bp holds a high-pass here, leaving only the bright part of the burst.
        var bp = new Biquad(R).HP(2500, 0.7);
        f.Noise(0.005, 0.3, x => Env.Perc(x, 0.001, 0.06), (_, n) => bp.Run(n), 0.5);
        // Shards come at a rate of 93 at first and under 5 at the end. The added 3 keeps a few
        // late pieces falling once the exponential has died away.
        f.Scatter(0.01, 1.2, x => 90 * Math.Exp(-x / 0.3) + 3, t => Glass(f, t, f.R.Range(0.1, 0.45), f.R.Range(2200, 7000)));
        f.Reverb(0.3, 0.5, 0.25);
        return f.Done(0.8, 0.001, 0.2);
    }

    static double[] SnowMelt()
    {
        var f = new Fx(2.2, 28);
        // Despite its name, hp is a band-pass around 4500 Hz.
        var hp = new Biquad(R).BP(4500, 0.6);
        var wob = new Wobble(f.R, 6, 3);
        f.Noise(0.01, 2.1, x => Env.Swell(x, 2.1, 0.3) * (0.7 + 0.3 * wob.At(x)), (_, n) => hp.Run(n), 0.25);
        // Ticks quicken from 4 to about 19 and drips below from 2 to about 7 while the hiss fades,
        // so the sound moves from crisp snow to running water.
        f.Scatter(0.05, 1.9, x => 4 + 8 * x, t => f.Tick(t, f.R.Range(0.03, 0.1), f.R.Range(3000, 7000), 1.5, 0.0008));
        f.Scatter(0.3, 1.7, x => 2 + 3 * x, t => Drip(f, t, f.R.Range(0.3, 0.6), f.R.Range(650, 1200)));
        f.Reverb(0.3, 0.5, 0.4);
        return f.Done(0.6, 0.02, 0.2, 0.1);
    }

    static double[] Bell()
    {
        var f = new Fx(3.0, 29);
        // The strike pitch is 196 Hz with a hum at 98. The length factor of 1.1 gives the hum a
        // decay of 3.52 s, longer than the note, so it is still sounding when the voice's end fade
        // closes it.
        f.Put(0.005, Voice.Bell(R, 196, 3.0, 1.1), 1);
        f.Tick(0.005, 0.3, 2500, 1, 0.002);
        f.Reverb(0.4, 0.75, 0.35);
        return f.Done(0.8, 0.002, 0.4);
    }

    static double[] Earthquake()
    {
        var f = new Fx(3.0, 30);
        var wob = new Wobble(f.R, 7, 4);
        Rumble(f, 0, 3.0, 90, 1, x => Env.Swell(x, 3.0, 0.35) * (0.7 + 0.3 * wob.At(x)));
        // A deep tone drifting between 32 and 44 Hz. It reads the rumble's wobble at half speed,
        // so the two are related without moving together.
        f.Tone(0, 3.0, x => 38 + 6 * wob.At(x * 0.5), x => Env.Swell(x, 3.0, 0.35), Wave.Sine, 0.35);
        f.Scatter(0.3, 2.2, x => 3 + 3 * Env.Swell(x, 2.2, 0.3), t => Thud(f, t, f.R.Range(0.15, 0.4), f.R.Range(50, 90)));
        // The grit follows its own swell, from no ticks at the edges to a rate of 35 at 0.96,
        // later than the peak of the thuds.
        f.Scatter(0.3, 2.4, x => 35 * Env.Swell(x, 2.4, 0.4), t => f.Tick(t, f.R.Range(0.02, 0.08), f.R.Range(1500, 5000), 1.5, 0.001));
        f.Reverb(0.25, 0.7, 0.5);
        return f.Done(0.85, 0.02, 0.3, 0.25);
    }

    static double[] Lever()
    {
        var f = new Fx(0.75, 31);
        // Four light ratchet clicks, each slightly higher, from 0.01 to 0.175, lead up to the
        // clunk at 0.3.
        for (int i = 0; i < 4; i++) MetalHit(f, 0.01 + i * 0.055, 0.25, 2.0 + i * 0.05, 0.1);
        Scrape(f, 0.01, 0.25, 1800, 1.5, 0.2, 30);
        MetalHit(f, 0.3, 1.0, 0.7, 0.6);
        Thud(f, 0.3, 0.7, 90);
        f.Reverb(0.2, 0.4, 0.5);
        return f.Done(0.8, 0.002, 0.08);
    }

    static double[] PadlockTick()
    {
        var f = new Fx(0.07, 32);
        // The very short ring fits the tiny length: the longest decay is 0.0125 in a sound of
        // 0.07.
        MetalHit(f, 0.002, 0.6, 3.0, 0.05);
        f.Tick(0.002, 0.6, 7000, 2, 0.0006);
        return f.Done(0.5, 0.001, 0.02);
    }

    static double[] PadlockOpen()
    {
        var f = new Fx(0.55, 33);
        f.Tick(0.005, 0.8, 4500, 1.5, 0.001);
        MetalHit(f, 0.005, 0.9, 1.8, 0.25);
        // The scrape ends at 0.16, exactly when the second metal hit marks the shackle reaching
        // its stop. Move them together.
        Scrape(f, 0.04, 0.12, 3000, 2, 0.25, 60);
        MetalHit(f, 0.16, 0.5, 1.3, 0.35);
        return f.Done(0.7, 0.001, 0.06);
    }

    static double[] CupSlide()
    {
        var f = new Fx(0.6, 34);
        // The band rises from 1800 to 2400 Hz, and the low noise below shares its start and length
        // so both read as one slide. The cup's final ring at 0.43 falls where they end.
        Scrape(f, 0.01, 0.42, 1800, 1.6, 1, 45, 2400);
        var lp = new Biquad(R).LP(600, 0.7);
        var wob = new Wobble(f.R, 30, 1);
        f.Noise(0.01, 0.42, x => Env.Ar(x, 0.05, 0.1, 0.42) * (0.6 + 0.4 * wob.At(x)), (_, n) => lp.Run(n), 0.6);
        MetalHit(f, 0.43, 0.35, 1.6, 0.3);
        return f.Done(0.55, 0.005, 0.06);
    }

    static double[] BookSlide()
    {
        var f = new Fx(0.65, 35);
        // The band falls from 1100 to 800 Hz, so the book seems to slow down. It ends at 0.46,
        // just before the thud and knock.
        Scrape(f, 0.01, 0.45, 1100, 1.0, 1, 35, 800);
        var lp = new Biquad(R).LP(350, 0.7);
        f.Noise(0.01, 0.45, x => Env.Ar(x, 0.05, 0.15, 0.45), (_, n) => lp.Run(n), 0.6);
        Thud(f, 0.47, 0.35, 150);
        WoodHit(f, 0.47, 0.2, 1.0);
        return f.Done(0.5, 0.005, 0.06, 0.12);
    }

    static double[] DrawerOpen()
    {
        var f = new Fx(0.8, 36);
        var wob = new Wobble(f.R, 20, 1);
        var bp = new Biquad(R).BP(550, 1.2);
        // The same wobble shapes this rubbing noise and the creak below, tying them to one
        // movement. Here its absolute value keeps the level at half or more; the creak uses the
        // signed value for a range of 40 to 100.
        f.Noise(0.01, 0.55, x => Env.Ar(x, 0.06, 0.12, 0.55) * (0.5 + 0.5 * Math.Abs(wob.At(x))), (_, n) => bp.Run(n), 1);
        f.Creak(0.01, 0.55, x => 70 + 30 * wob.At(x), x => Env.Ar(x, 0.06, 0.12, 0.55), [380, 900, 1900], 6, 0.25);
        WoodHit(f, 0.58, 0.7, 0.8);
        Thud(f, 0.58, 0.3, 120);
        return f.Done(0.65, 0.005, 0.06, 0.16);
    }

    static double[] DrawerLocked()
    {
        var f = new Fx(0.4, 37);
        // Two jolts, the second weaker. In each, the metal follows the wood by 0.003, as the lock
        // stops the drawer just after it moves.
        WoodHit(f, 0.005, 0.9, 0.8);
        MetalHit(f, 0.008, 0.25, 1.4, 0.15);
        WoodHit(f, 0.1, 0.6, 0.85);
        MetalHit(f, 0.103, 0.18, 1.45, 0.15);
        return f.Done(0.7, 0.001, 0.05);
    }

    static double[] HatchOpen()
    {
        var f = new Fx(1.4, 38);
        var wob = new Wobble(f.R, 3, 2);
        // The slow curve, near 30 rising to about 75, gives separate groans. The creak ends at
        // 0.86, leaving a short gap before the fall.
        f.Creak(0.01, 0.85, x => 30 + 45 * Env.Swell(x, 0.85, 0.6) + 10 * wob.At(x), x => Env.Ar(x, 0.1, 0.2, 0.85), [350, 800, 1700], 7);
        // Wood, thud and rumble all start at 0.9 to form one heavy impact; the low factor puts the
        // wood's first mode at 99 Hz.
        WoodHit(f, 0.9, 1, 0.55);
        Thud(f, 0.9, 1, 70);
        Rumble(f, 0.9, 0.4, 200, 0.4, x => Env.Perc(x, 0.002, 0.08));
        f.Reverb(0.3, 0.6, 0.5);
        return f.Done(0.8, 0.005, 0.1);
    }

    /// <summary>
    /// Scatters small metal clinks for a chain. Each draws a pitch factor and then a level, and the
    /// factor scales all three modes together, so every clink is the same link shape at another
    /// size. perSecond may vary with time to thicken or thin the rattle.
    /// </summary>
    static void Links(Fx f, double t0, double dur, Func<double, double> perSecond, double g)
    {
        f.Scatter(t0, dur, perSecond, t =>
        {
            var p = f.R.Range(1.5, 2.8);
            var a = g * f.R.Range(0.3, 1);
            f.Modes(t, a, new(1150 * p, 0.6, 0.03), new(2700 * p, 0.5, 0.02), new(4100 * p, 0.3, 0.012));
            f.Tick(t, a * 0.4, 5000, 1.5, 0.0007);
        });
    }

    static double[] ChainRattle()
    {
        var f = new Fx(1.3, 39);
        // The rate swells from 5 to 75 at about 0.35 and falls back; the constant 5 leaves stray
        // links at both ends.
        Links(f, 0.01, 1.15, x => 70 * Env.Swell(x, 1.15, 0.3) + 5, 0.5);
        f.Reverb(0.2, 0.4, 0.4);
        return f.Done(0.65, 0.004, 0.1);
    }

    static double[] Drawbridge()
    {
        var f = new Fx(3.0, 40);
        // Winch pawl.
        for (double t = 0.02; t < 2.1; t += 0.16) MetalHit(f, t, 0.35 * Env.Ar(t, 0.2, 0.3, 2.1), 1.1, 0.15);
        // The chain stops at 2.12 and the creak at 2.05, so the bridge has gone quiet just before
        // it lands at 2.15.
        Links(f, 0.02, 2.1, x => 40 * Env.Ar(x, 0.3, 0.4, 2.1) + 2, 0.35);
        var wob = new Wobble(f.R, 2, 3);
        f.Creak(0.05, 2.0, x => 22 + 10 * wob.At(x), x => Env.Ar(x, 0.3, 0.5, 2.0), [260, 640, 1400], 6, 0.5);
        // Landing.
        Thud(f, 2.15, 1.2, 55);
        // Starts with the thud and the rumble so the three merge into one boom. A change to the
        // lowering time means moving all of them.
        WoodHit(f, 2.15, 0.8, 0.45);
        Rumble(f, 2.15, 0.8, 160, 0.8, x => Env.Perc(x, 0.003, 0.15));
        f.Reverb(0.35, 0.75, 0.5);
        return f.Done(0.85, 0.01, 0.3);
    }

    static double[] MusicBox()
    {
        var f = new Fx(3.0, 41);
        // A short tune in G, with the tinkle of the comb's upper register.
        (double beat, int midi)[] tune =
        [
            (0, 79), (1, 83), (2, 86), (3, 84), (4, 83), (5, 81), (6, 83), (6.5, 81), (7, 79), (8, 74),
            (9, 76), (10, 78), (11, 79),
        ];
        const double spb = 0.2;
        foreach (var (b, m) in tune)
        {
            // Beats become times at 0.2 each, so the last note starts at 2.21.
            f.Put(0.01 + b * spb, Voice.Tine(R, Osc.Hz(m), 1.2), 0.5);
            // Even beats also get the note an octave lower as accompaniment. The half beat 6.5
            // leaves a remainder of 0.5 and is skipped.
            if (b % 2 == 0) f.Put(0.01 + b * spb, Voice.Tine(R, Osc.Hz(m - 12), 1.0), 0.25);
        }
        // Beat 11 is odd and gets no bass from the loop, so the closing low G is added here, an
        // octave under the tune's last note.
        f.Put(0.01 + 11 * spb, Voice.Tine(R, Osc.Hz(67), 0.8), 0.3);
        f.Reverb(0.3, 0.45, 0.3);
        return f.Done(0.6, 0.002, 0.3);
    }

    static double[] DoveCoo()
    {
        var f = new Fx(1.5, 42);
        // "coo-ROO-coo": three soft hoots with glides, through a throat formant.
        (double t, double dur, double f0, double f1, double g)[] calls = [(0.02, 0.22, 430, 470, 0.7), (0.3, 0.45, 520, 440, 1.0), (0.85, 0.35, 450, 410, 0.8)];
        // These two filters act together on the mixed calls: the low-pass keeps the soft body and
        // the band-pass lifts the region near 500 Hz where the hoots lie.
        var lp = new Biquad(R).LP(1300, 0.8);
        var bp = new Biquad(R).BP(500, 2);
        foreach (var (t, dur, f0, f1, g) in calls)
            f.Tone(t, dur, x => f0 + (f1 - f0) * x / dur + 8 * Math.Sin(2 * Math.PI * 18 * x), x => Env.Swell(x, dur, 0.35), Wave.Tri, g);
        f.Filter((_, x) => 0.6 * lp.Run(x) + 0.8 * bp.Run(x));
        f.Reverb(0.15, 0.3, 0.5);
        return f.Done(0.55, 0.01, 0.1);
    }

    static double[] WindGust()
    {
        var f = new Fx(2.6, 43);
        var wob = new Wobble(f.R, 1.5, 3);
        var bp = new Biquad(R);
        var bp2 = new Biquad(R);
        // Pitch and level swell together, with the pitch peaking slightly later. The second band
        // has a q of 8, so it is narrow enough to whistle as it climbs from 900 to 1600 Hz.
        f.Noise(0.01, 2.5, x => Env.Swell(x, 2.5, 0.4) * (0.75 + 0.25 * wob.At(x)),
            (x, n) => bp.BP(350 + 550 * Env.Swell(x, 2.5, 0.45) + 120 * wob.At(x), 1.4).Run(n) + 0.35 * bp2.BP(900 + 700 * Env.Swell(x, 2.5, 0.45), 8).Run(n), 1);
        return f.Done(0.7, 0.02, 0.3, 0.18);
    }

    static double[] Frost()
    {
        var f = new Fx(1.4, 44);
        var hp = new Biquad(R).HP(5000, 0.7);
        f.Noise(0.01, 1.3, x => Env.Swell(x, 1.3, 0.6) * 0.3, (_, n) => hp.Run(n), 1);
        // Crystal ticks speed up from 10 to 94 as the frost spreads.
        f.Scatter(0.02, 1.2, x => 10 + 70 * x, t => f.Tick(t, f.R.Range(0.1, 0.4), f.R.Range(4000, 9000), 2, 0.0007));
        f.Scatter(0.2, 1.0, _ => 9, t => Glass(f, t, f.R.Range(0.05, 0.15), f.R.Range(3000, 6500)));
        f.Reverb(0.35, 0.5, 0.2);
        return f.Done(0.6, 0.01, 0.2, 0.12);
    }

    static double[] Sparkle()
    {
        var f = new Fx(1.3, 45);
        // These notes form a five-note scale without semitones, so whichever ones are drawn, in
        // any order, agree with each other.
        int[] scale = [86, 88, 91, 93, 95, 98, 100];
        for (int i = 0; i < 9; i++)
        {
            // The random delay of up to 0.02 is smaller than the 0.075 step, so the notes keep
            // their order while sounding uneven.
            var t = 0.01 + i * 0.075 + f.R.U() * 0.02;
            var hz = Osc.Hz(scale[f.R.Int(scale.Length)]);
            // Levels fall evenly from 0.4 for the first note to about 0.21 for the ninth.
            f.Modes(t, 0.4 * (1 - i * 0.06), new(hz, 1, 0.25), new(hz * 2.01, 0.2, 0.1));
        }
        f.Reverb(0.45, 0.6, 0.2);
        return f.Done(0.55, 0.002, 0.25);
    }

    static double[] MetalClank()
    {
        var f = new Fx(0.9, 46);
        MetalHit(f, 0.004, 1, 0.8, 0.9);
        // A weaker rebound with a slightly different pitch and a shorter ring, so it is not heard
        // as an echo of the first hit.
        MetalHit(f, 0.09, 0.3, 0.83, 0.5);
        Thud(f, 0.004, 0.4, 120);
        f.Reverb(0.25, 0.5, 0.4);
        return f.Done(0.8, 0.001, 0.15);
    }

    static double[] WoodKnock()
    {
        var f = new Fx(0.4, 47);
        WoodHit(f, 0.004, 1, 0.9);
        // The second knock is a little softer and higher, as a hand would make it.
        WoodHit(f, 0.16, 0.85, 0.92);
        f.Reverb(0.15, 0.35, 0.5);
        return f.Done(0.75, 0.001, 0.06);
    }

    static double[] RockKnock()
    {
        var f = new Fx(0.35, 48);
        StoneHit(f, 0.004, 1);
        // Starts with the stone hit and puts low weight under it, so the two are heard as one
        // blow.
        Thud(f, 0.004, 0.4, 110);
        f.Reverb(0.2, 0.4, 0.5);
        return f.Done(0.75, 0.001, 0.06);
    }

    static double[] SphereRoll()
    {
        var f = new Fx(1.7, 49);
        const double d = 1.3;
        var lp = new Biquad(R).LP(500, 1.0);
        var bp = new Biquad(R).BP(1200, 1.2);
        // Rotation speed falls as the ball slows; the unevenness of the stone modulates the rumble.
        double ph = 0;
        f.Noise(0.01, d, x =>
        {
            // Adds one sample's worth of rotation per call, so it relies on being called once per
            // sample in order. The speed falls from 9 to 4 turns a second, about 8.5 turns in all.
            ph += (9 - 5 * x / d) / R;
            return Env.Ar(x, 0.1, 0.3, d) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * ph));
        }, (_, n) => lp.Run(n) + 0.25 * bp.Run(n), 1);
        f.Tone(0.01, d, x => 95 - 15 * x, x => Env.Ar(x, 0.1, 0.3, d), Wave.Sine, 0.08);
        // The roll ends at 1.31; the ball hits its stop just after and bounces once more, faintly,
        // at 1.45.
        StoneHit(f, 1.33, 0.6);
        StoneHit(f, 1.45, 0.2);
        f.Reverb(0.2, 0.5, 0.5);
        return f.Done(0.7, 0.01, 0.1, 0.18);
    }

    static double[] PlatePress()
    {
        var f = new Fx(0.6, 50);
        StoneHit(f, 0.004, 0.6);
        // The plate grinds down with a band falling from 700 to 450 Hz and ends at 0.22, exactly
        // when the thud marks the bottom. The late metal hit is the mechanism catching.
        Scrape(f, 0.02, 0.2, 700, 1.0, 0.4, 30, 450);
        Thud(f, 0.22, 1, 70);
        MetalHit(f, 0.26, 0.3, 1.5, 0.2);
        f.Reverb(0.2, 0.5, 0.5);
        return f.Done(0.8, 0.001, 0.08);
    }

    static double[] PipeTurn()
    {
        var f = new Fx(0.8, 51);
        var wob = new Wobble(f.R, 6, 1);
        // The curve wanders between 260 and 500, and the creak ends just after the metal hit at
        // 0.5 that stops the wheel.
        f.Creak(0.01, 0.5, x => 380 + 120 * wob.At(x), x => Env.Ar(x, 0.05, 0.12, 0.5), [900, 1900, 3100], 10, 0.7, 0.1);
        MetalHit(f, 0.5, 0.8, 0.95, 0.7);
        f.Reverb(0.25, 0.4, 0.4);
        return f.Done(0.7, 0.004, 0.1);
    }

    static double[] ClockTick()
    {
        var f = new Fx(1.0, 52);
        // Tick at 0.01 and tock at 0.51 are half the 1.0 length apart, so the beat stays even when
        // the sound loops. The tock's modes are lower to tell the two apart.
        f.Modes(0.01, 0.8, new(2400, 1, 0.012), new(3900, 0.6, 0.008), new(6200, 0.3, 0.004));
        WoodHit(f, 0.01, 0.3, 2);
        f.Modes(0.51, 0.8, new(1800, 1, 0.014), new(3100, 0.6, 0.009), new(5100, 0.3, 0.004));
        WoodHit(f, 0.51, 0.3, 1.6);
        f.Reverb(0.12, 0.3, 0.5);
        return f.Done(0.55, 0.002, 0.05);
    }

    static double[] Crank()
    {
        var f = new Fx(1.3, 53);
        // Thirteen ratchet clicks, each drawing a pitch. They are drawn before the wobble below,
        // so changing their number also changes the creak.
        for (double t = 0.02; t < 1.15; t += 0.09)
            MetalHit(f, t, 0.3, 1.6 + 0.05 * f.R.N(), 0.12);
        var wob = new Wobble(f.R, 2, 2);
        // The absolute sine gives 1.8 pulls a second. It drives both the rate and the level, so
        // the creak is fastest and loudest in the middle of each pull.
        f.Creak(0.02, 1.15, x => 40 + 25 * Math.Abs(Math.Sin(Math.PI * 1.8 * x)) + 5 * wob.At(x),
            x => Env.Ar(x, 0.1, 0.2, 1.15) * (0.4 + 0.6 * Math.Abs(Math.Sin(Math.PI * 1.8 * x))), [420, 950, 2000], 10, 0.3);
        f.Reverb(0.2, 0.4, 0.5);
        return f.Done(0.7, 0.005, 0.1);
    }

    static double[] BoilerHiss()
    {
        var f = new Fx(2.2, 54);
        var hp = new Biquad(R).HP(2200, 0.7);
        var bp = new Biquad(R).BP(5500, 0.8);
        var wob = new Wobble(f.R, 15, 3);
        // Both filters work on the same noise: the high-pass gives the broad hiss and the
        // band-pass adds an edge near 5500 Hz.
        f.Noise(0.01, 2.1, x => Env.Ar(x, 0.08, 0.6, 2.1) * (0.9 + 0.1 * wob.At(x)), (_, n) => hp.Run(n) * 0.6 + bp.Run(n), 1);
        Rumble(f, 0.01, 2.1, 180, 0.5, x => Env.Ar(x, 0.3, 0.6, 2.1));
        // Low, faint drips at 200 to 400 Hz are heard as water bubbling under the steam.
        f.Scatter(0.1, 1.8, _ => 12, t => Drip(f, t, f.R.Range(0.05, 0.12), f.R.Range(200, 400)));
        return f.Done(0.6, 0.01, 0.2, 0.14);
    }

    static double[] Note(int midi, ulong seed)
    {
        // The offset turns seeds 71 to 74 into 171 to 174, apart from the 1 to 57 used by the
        // other recipes.
        var f = new Fx(1.6, 100 + seed);
        var hz = Osc.Hz(midi);
        // A plucking position of 0.2 silences every fifth harmonic. The modes below add a bell an
        // octave up, with an upper partial slightly sharp of two octaves.
        f.Put(0.003, Voice.Pluck(R, hz, 1.6, 0.55, 1.0, 0.2), 0.8);
        f.Modes(0.003, 0.35, new(hz * 2, 1, 0.8), new(hz * 4.02, 0.25, 0.3));
        f.Reverb(0.3, 0.55, 0.35);
        return f.Done(0.75, 0.002, 0.25);
    }

    static double[] Magic()
    {
        var f = new Fx(2.2, 55);
        const double d = 2.0;
        double[] chord = [62, 69, 74, 78, 81];
        foreach (var m in chord)
            foreach (var det in new[] { 0.997, 1.003 })
            {
                // Each chord note is played twice, 0.3 percent flat and sharp. Around 440 Hz the
                // pair lies 2.6 Hz apart and beats slowly.
                var hz = Osc.Hz(m) * det;
                // The pitch glides up by about a semitone over the first 0.8, then holds, while a
                // tremolo of 6 a second moves the level between 0.6 and 1 of the swell.
                f.Tone(0.01, d, x => hz * (0.94 + 0.06 * Math.Min(1, x / 0.8)), x => Env.Swell(x, d, 0.55) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 6 * x)), Wave.Sine, 0.18);
            }
        f.Scatter(0.2, 1.6, x => 6 + 12 * x, t =>
        {
            // A continuous draw across the octave above note 86, so these glints are not tied to
            // the scale, unlike those in Sparkle.
            var hz = Osc.Hz(86 + 12 * f.R.U());
            f.Modes(t, f.R.Range(0.05, 0.15), new Mode(hz, 1, 0.15));
        });
        var bp = new Biquad(R);
        f.Noise(0.01, d, x => Env.Swell(x, d, 0.6) * 0.15, (x, n) => bp.BP(1500 + 4000 * x / d, 2).Run(n), 1);
        f.Reverb(0.45, 0.75, 0.3);
        return f.Done(0.7, 0.01, 0.3);
    }

    static double[] Whoosh()
    {
        var f = new Fx(0.7, 56);
        var bp = new Biquad(R);
        // The band opens from 500 to 2700 Hz and closes again, which sounds like something
        // approaching and passing. Its peak at 0.3 comes just after the level's at 0.27.
        f.Noise(0.005, 0.6, x => Env.Swell(x, 0.6, 0.45), (x, n) => bp.BP(500 + 2200 * Env.Swell(x, 0.6, 0.5), 1.3).Run(n), 1);
        return f.Done(0.7, 0.005, 0.08, 0.2);
    }

    // The travel spin fades out after 3 s: the rush must swell through the change of scene and die away
    // in the travel animation, so it lasts well past the fade.
    static double[] Travel()
    {
        var f = new Fx(6.2, 57);
        // Every layer uses this length for its envelope and sweep, so they peak together at 3.6.
        // The swirl's phase below is 2x + 4x²/d, whose slope 2 + 8x/d gives its quickening rate,
        // 36 turns in all.
        const double d = 6.0;
        var bp = new Biquad(R);
        var bp2 = new Biquad(R);
        // the swirl quickens from 2 to 10 turns a second
        f.Noise(0.01, d, x => Env.Swell(x, d, 0.6) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * (2 * x + 4 * x * x / d))),
            (x, n) => bp.BP(300 + 2500 * x / d, 2).Run(n) + 0.4 * bp2.BP(600 + 5000 * x / d, 5).Run(n), 1);
        // A tone rising one and a half octaves, from 110 to about 311 Hz, gives the noise a sense
        // of climbing.
        f.Tone(0.01, d, x => 110 * Math.Pow(2, 1.5 * x / d), x => Env.Swell(x, d, 0.6) * 0.3, Wave.Tri, 0.5);
        f.Reverb(0.35, 0.6, 0.4);
        return f.Done(0.7, 0.02, 0.25, 0.18);
    }
}
