/*
 * Turns an arrangement and a seeded generator into one seamless music loop. Render walks the bars,
 * letting the drum, bass, pad and arpeggio writers add into shared stereo-free sample buffers,
 * then writes the melody over the finished bar plan. The drum writer also records kick times,
 * which Duck needs afterwards to dip the harmony and bass, so ducking must follow the bar loop and
 * precede the mixdown. Parts that want reverb add themselves to a common send buffer, which is
 * reverberated once. The small voice methods at the end build single notes and hits for these
 * writers.
 */
using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>The style of one loop: tempo, key, harmony and the few choices that separate menu from match.</summary>
internal sealed record Arrangement(
    double Bpm,
    int Bars,
    int[][] Progression,
    int[] Scale,
    int MelodyLow,
    int MelodyHigh,
    bool Driving,
    double Brightness);

/// <summary>
/// Music loops rendered from a seeded plan: drums, bass, a pad, a plucked arpeggio and a melody of
/// two-bar phrases over sixteen or twelve bars. Tails past the end are folded onto the start, so the loop point
/// is as smooth as any other moment of the piece.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Tied to Render's step of a quarter beat: sixteen such steps make the four-beat bar, so
    /// changing one without the other would make bars overlap or leave gaps.
    /// </summary>
    private const int StepsPerBar = 16;
    /// <summary>
    /// Extra room in each buffer after the loop's end, where late notes and the reverb ring out
    /// before being folded back.
    /// </summary>
    private const double TailSeconds = 5.0;

    // F major: I vi IV V, I iii IV V.
    public static readonly Arrangement Menu = new(
        Bpm: 120,
        Bars: 16,
        Progression: [[53, 57, 60], [50, 53, 57], [46, 50, 53], [48, 52, 55], [53, 57, 60], [45, 48, 52], [46, 50, 53], [48, 52, 55, 58]],
        Scale: [5, 7, 9, 0, 2],
        MelodyLow: 69,
        MelodyHigh: 86,
        Driving: false,
        Brightness: 0.55);

    // A minor: i VI III VII, i VI iv V (the major fifth for the pull back home).
    public static readonly Arrangement Duel = new(
        Bpm: 126,
        Bars: 12,
        Progression: [[45, 48, 52], [41, 45, 48], [48, 52, 55], [43, 47, 50], [45, 48, 52], [41, 45, 48], [50, 53, 57], [40, 44, 47]],
        Scale: [9, 0, 2, 4, 7],
        MelodyLow: 64,
        MelodyHigh: 81,
        Driving: true,
        Brightness: 0.4);

    // Rhythms of two-bar phrases in eighth notes: (step, length).
    private static readonly (int Step, int Length)[][] Phrases =
    [
        [(0, 2), (2, 1), (3, 1), (4, 2), (6, 2), (8, 3), (12, 4)],
        [(0, 1), (1, 1), (2, 2), (4, 1), (5, 1), (6, 2), (8, 2), (10, 2), (12, 4)],
        [(0, 3), (3, 1), (4, 2), (6, 2), (8, 1), (9, 1), (10, 2), (12, 2), (14, 2)],
        [(2, 2), (4, 2), (6, 1), (7, 1), (8, 4), (12, 2), (14, 2)],
    ];

    /// <summary>
    /// Four beats per bar: Menu gives 16 * 4 * 60 / 120 = 32 seconds, Duel 12 * 4 * 60 / 126, about
    /// 22.86. Rounding to a whole sample happens once, for the full length, so it does not build up
    /// bar by bar.
    /// </summary>
    public static int LoopSamples(Arrangement song) => (int)Math.Round(song.Bars * 4 * 60.0 / song.Bpm * Signal.Rate);

    /// <summary>
    /// Each part is written to its own buffer so that it can be ducked and balanced separately. The
    /// arrangement needs at least five chords, because the melody reads the fifth to find its
    /// starting note.
    /// </summary>
    public static double[] Render(Arrangement song, Rng rng)
    {
        var beat = 60.0 / song.Bpm;
        var step = beat / 4.0;
        var bar = beat * 4.0;
        var loop = LoopSamples(song);
        var length = (loop / Signal.Rate) + TailSeconds;

        var drums = Signal.New(length);
        var bass = Signal.New(length);
        var harmony = Signal.New(length);
        var lead = Signal.New(length);
        var send = Signal.New(length);
        var kicks = new List<double>();

        // Each part draws from its own generator, so an extra random choice in the drums does not
        // shift the melody's draws. The order of the forks still matters to what a given seed
        // produces.
        var drumRng = rng.Fork();
        var bassRng = rng.Fork();
        var padRng = rng.Fork();
        var arpRng = rng.Fork();
        var melodyRng = rng.Fork();

        for (var b = 0; b < song.Bars; b++)
        {
            var start = b * bar;
            // A progression shorter than the piece wraps: with eight chords, Duel's bars 8 to 11
            // reuse chords 0 to 3.
            var chord = song.Progression[b % song.Progression.Length];
            // Counting bars from zero, the first four are the sparse opening (0) and the last four
            // the closing section (2). For sixteen bars the middle is 4 to 11, for twelve only 4
            // to 7.
            var section = b < 4 ? 0 : b < song.Bars - 4 ? 1 : 2;
            var fill = b == song.Bars - 1 || b == 7;
            Drums(song, drums, send, kicks, start, step, section, fill, drumRng);
            Bass(song, bass, start, step, chord, section, bassRng);
            Pad(harmony, send, start, bar, chord, song.Brightness, padRng);
            Arpeggio(song, harmony, send, start, step, chord, section, arpRng);
        }
        Melody(song, lead, send, beat, melodyRng);

        // Only harmony and bass are dipped, in place. The send buffer already holds its own share
        // of the pad and arpeggio, so their reverb does not pump with the kick.
        Duck(harmony, kicks, song.Driving ? 0.3 : 0.18);
        Duck(bass, kicks, song.Driving ? 0.2 : 0.1);

        var mix = Signal.New(length);
        mix.Mix(drums, 0.0, 0.8);
        mix.Mix(bass, 0.0, 0.75);
        mix.Mix(harmony, 0.0, 0.55);
        mix.Mix(lead, 0.0, 0.5);
        // With dry at zero only the reverb's own output comes back, since the direct sound is
        // already in the mix through the part buffers.
        mix.Mix(Reverb.Apply(send, decay: 2.4, wet: 1.0, size: 1.1, damping: 4500, preDelay: 0.02, dry: 0.0), 0.0, 0.5);
        mix.LowPass(14000);

        // Folding comes before levelling because the tails add to the opening bars and can raise
        // the peak there.
        var folded = mix.FoldLoop(loop).RemoveMean();
        // Normalizing first gives the soft clip a consistent input level, so its drive colours
        // both songs alike.
        return folded.Normalize(0.0).SoftClip(1.25);
    }

    /// <summary>
    /// Writes one bar of sixteen steps. Random draws happen only on the steps that need them, so
    /// changing a condition here changes all later drum choices for the same seed.
    /// </summary>
    private static void Drums(Arrangement song, double[] drums, double[] send, List<double> kicks, double start, double step, int section, bool fill, Rng rng)
    {
        var light = section == 0;
        for (var s = 0; s < StepsPerBar; s++)
        {
            var t = start + (s * step);
            // Driving songs get a kick on steps 0, 6 and 8 and sometimes 14; the others on 0 and 8
            // and sometimes 10.
            var kick = song.Driving
                ? s is 0 or 6 or 8 || (s == 14 && rng.Chance(0.4))
                : s is 0 or 8 || (s == 10 && rng.Chance(0.35));
            // The last beat of a fill bar drops the kick to leave space for the toms or snares.
            if (kick && !(fill && s >= 12))
            {
                drums.Mix(Kick(rng), t, light ? 0.8 : 1.0);
                // Kept in seconds from the start of the piece, the unit Duck expects. Only kicks
                // that sound are recorded, so nothing dips without one.
                kicks.Add(t);
            }
            if (!light && s is 4 or 12)
            {
                var snare = Snare(song.Driving, rng);
                drums.Mix(snare, t, song.Driving ? 0.6 : 0.45);
                send.Mix(snare, t, 0.25);
            }
            var hatEvery = song.Driving && !light ? 1 : 2;
            if (s % hatEvery == 0 && !(fill && s >= 12 && song.Driving))
            {
                // The eighth between beats is loudest (steps 2, 6, 10, 14), the beat itself gets
                // 0.6, and the odd sixteenths 0.35.
                var accent = s % 4 == 2 ? 1.0 : s % 2 == 0 ? 0.6 : 0.35;
                var open = !song.Driving && s % 8 == 6 && !light;
                drums.Mix(Hat(open, rng), t, accent * (light ? 0.12 : 0.17));
            }
            if (!song.Driving && section == 2 && s % 2 == 1)
            {
                drums.Mix(Shaker(rng), t, 0.06);
            }
            if (fill && s >= 12)
            {
                if (song.Driving)
                {
                    // Steps 12 to 15 give notes 52, 49, 46 and 43, a falling run of minor thirds.
                    var tom = Tom(Synth.Note(52 - ((s - 12) * 3)), rng);
                    drums.Mix(tom, t, 0.55);
                    send.Mix(tom, t, 0.2);
                }
                else if (s % 2 == 0)
                {
                    // The calmer fill plays two snares, on step 12 at 0.2 and step 14 at 0.32,
                    // growing into the next bar.
                    drums.Mix(Snare(false, rng), t, 0.2 + (0.06 * (s - 12)));
                }
            }
        }
        // True for the first bar alone. The exact comparison holds because start is then zero
        // times the bar length.
        if (start == 0.0)
        {
            var crash = Crash(rng);
            drums.Mix(crash, 0.0, 0.12);
            send.Mix(crash, 0.0, 0.1);
        }
    }

    private static void Bass(Arrangement song, double[] bass, double start, double step, int[] chord, int section, Rng rng)
    {
        // The chord's first entry must be its root, as the fifth is counted from it. The root
        // drops an octave, then rises until it reaches 33: 45 becomes 33, while 41 becomes 29 and
        // goes back up to 41.
        var root = chord[0] - 12;
        while (root < 33)
        {
            root += 12;
        }
        var fifth = root + 7;
        (int Step, int Length, int Note)[] pattern;
        if (song.Driving)
        {
            // Pulsing eighths, an octave jump now and then.
            pattern = Enumerable.Range(0, 8).Select(i => (i * 2, 2, i is 3 or 7 && rng.Chance(0.5) ? root + 12 : root)).ToArray();
        }
        else
        {
            (int, int, int)[][] options =
            [
                [(0, 6, root), (6, 2, root), (8, 4, fifth), (12, 4, root)],
                [(0, 4, root), (6, 2, root), (8, 2, fifth), (10, 2, root + 12), (12, 4, fifth)],
                [(0, 6, root), (6, 4, fifth), (10, 2, root), (12, 2, root + 12), (14, 2, fifth)],
            ];
            // The opening bars hold root and fifth for half a bar each and draw no random number;
            // later bars pick one of the three patterns.
            pattern = section == 0 ? [(0, 8, root), (8, 8, fifth)] : options[rng.Int(options.Length)];
        }
        foreach (var (s, l, note) in pattern)
        {
            // Stopping 0.02 seconds short of the written length separates repeated notes.
            bass.Mix(BassNote(Synth.Note(note), (l * step) - 0.02, song.Driving), start + (s * step), 1.0);
        }
    }

    private static void Pad(double[] harmony, double[] send, double start, double bar, int[] chord, double brightness, Rng rng)
    {
        // Reducing to pitch classes drops octave doublings, so each chord tone gets one pad voice.
        foreach (var pc in chord.Select(n => n % 12).Distinct())
        {
            // Close position between A3 and G#4: neighbouring chords share or step between tones.
            var note = 57 + ((pc - 9 + 12) % 12);
            // The tone outlasts the bar by 0.6 seconds, so its release overlaps the next chord
            // instead of leaving a hole.
            var envelope = Env.Adsr(0.25, 0.6, 0.8, bar - 0.25, 0.5);
            var tone = Synth.Supersaw(Synth.Note(note), bar + 0.6, 3, 11, envelope, rng).LowPass(700 + (1800 * brightness), 0.6).Scale(0.32);
            harmony.Mix(tone, start, 1.0);
            send.Mix(tone, start, 0.5);
        }
    }

    private static void Arpeggio(Arrangement song, double[] harmony, double[] send, double start, double step, int[] chord, int section, Rng rng)
    {
        var tones = chord.Select(n => n + (song.Driving ? 12 : 24)).ToList();
        // Gives a triad a fourth tone for the up-and-down order: 53, 57, 60 becomes 77, 81, 84, 89
        // in the menu style. A four-note chord already fills index 3 with its own top tone, so the
        // added octave is not reached.
        tones.Add(tones[0] + 12);
        int[] order = [0, 1, 2, 3, 2, 1, 0, 1];
        var every = song.Driving ? 1 : 2;
        var count = StepsPerBar / every;
        for (var i = 0; i < count; i++)
        {
            // Leaves quarter notes in the calm opening: indices 0, 2, 4 and 6 remain, which play
            // tones 0, 2, 2 and 0.
            if (section == 0 && !song.Driving && i % 2 == 1)
            {
                continue;
            }
            var note = tones[order[i % order.Length] % tones.Count];
            var accent = i % 4 == 0 ? 1.0 : 0.7;
            var pluck = Synth.Pluck(Synth.Note(note), 0.9, song.Brightness * rng.Range(0.8, 1.0), song.Driving ? 0.5 : 0.9, rng).Scale(accent * 0.35);
            var t = start + (i * every * step);
            harmony.Mix(pluck, t, 1.0);
            send.Mix(pluck, t, 0.45);
        }
    }

    /// <summary>Two-bar phrases from bar 5 to the end, a motif answered by a contrasting phrase; the last note lands on the tonic.</summary>
    private static void Melody(Arrangement song, double[] lead, double[] send, double beat, Rng rng)
    {
        var eighth = beat / 2.0;
        var barLength = beat * 4.0;
        var phraseA = rng.Int(Phrases.Length);
        // The offset runs from 1 to one less than the phrase count, so the answer is never the
        // same rhythm as the first phrase.
        var phraseB = (phraseA + 1 + rng.Int(Phrases.Length - 1)) % Phrases.Length;
        // A A B A A B for sixteen bars, A A B A for twelve.
        var plan = Enumerable.Range(0, (song.Bars - 4) / 2).Select(i => i % 3 == 2 ? phraseB : phraseA).ToArray();
        // Starts mid-range, near 77 for Menu and 72 for Duel. Afterwards note carries over between
        // phrases, so each line continues from where the last one ended.
        var note = NearestInScale(song, (song.MelodyLow + song.MelodyHigh) / 2, song.Progression[4]);
        List<int>? motif = null;
        for (var p = 0; p < plan.Length; p++)
        {
            var firstBar = 4 + (p * 2);
            var rhythm = Phrases[plan[p]];
            var notes = new List<int>();
            for (var e = 0; e < rhythm.Length; e++)
            {
                var (s, l) = rhythm[e];
                // Positions count eighths over two bars, so 8 and above belong to the second bar:
                // position 12 is its fifth eighth, halfway through.
                var bar = firstBar + (s / 8);
                var chord = song.Progression[bar % song.Progression.Length];
                var closing = p == plan.Length - 1 && e == rhythm.Length - 1;
                // A returning phrase copies all but its last two notes, which are composed afresh
                // so that the repeat can end differently. With a seven-note rhythm, five are
                // copied.
                if (motif is not null && plan[p] == phraseA && e < rhythm.Length - 2 && e < motif.Count)
                {
                    // Repeat the motif (a phrase answers itself), re-fitted to this bar's chord.
                    note = FitToChord(song, motif[e], chord, s % 4 == 0);
                }
                else if (closing)
                {
                    note = NearestPitchClass(note, song.Scale[0], song);
                }
                else if (s % 4 == 0)
                {
                    // On beats one and three the line may drift up to two semitones before
                    // snapping to a chord tone; the notes between move by scale steps.
                    note = NearestChordTone(song, note + rng.Int(5) - 2, chord);
                }
                else
                {
                    note = StepInScale(song, note, rng.Pick(StepChoices), chord);
                }
                notes.Add(note);
                var t = (bar * barLength) + ((s % 8) * eighth);
                var duration = (l * eighth) - 0.03;
                var voice = LeadNote(Synth.Note(note), duration, song.Driving);
                lead.Mix(voice, t, 1.0);
                send.Mix(voice, t, 0.5);
            }
            // Stored once, after the first phrase, which the plan always makes phrase A. Later
            // repeats are fitted to this version, not to each other, so changes do not pile up.
            if (plan[p] == phraseA && motif is null)
            {
                motif = notes;
            }
        }
    }

    /// <summary>
    /// Scale steps, not semitones. Listing -1 and 1 twice favours neighbouring notes over leaps and
    /// repeats.
    /// </summary>
    private static readonly int[] StepChoices = [-2, -1, -1, 1, 1, 2, 0];

    private static int[] ScaleFor(Arrangement song, int[] chord)
    {
        // Where the chord holds a tone a semitone off the scale (the major fifth in a minor key),
        // the melody takes the chord's tone so the two never rub.
        var chordClasses = chord.Select(n => n % 12).ToArray();
        // Over 40, 44, 47 (classes 4, 8, 11) Duel's 9 and 7 both become 8, and 0, 2 and 4 stay.
        // The swap works for other chords too: over 41, 45, 48 the scale's 4 becomes 5. A
        // duplicate is harmless because callers only test membership.
        return song.Scale.Select(pc => chordClasses.FirstOrDefault(c => Math.Abs(c - pc) == 1 && !song.Scale.Contains(c), pc)).ToArray();
    }

    private static int NearestInScale(Arrangement song, int target, int[] chord)
    {
        var scale = ScaleFor(song, chord);
        return Candidates(song).Where(n => scale.Contains(n % 12)).MinBy(n => Math.Abs(n - target));
    }

    /// <summary>
    /// Candidates ascend and MinBy keeps the first of equals, so a tie goes to the lower note: 79
    /// over 53, 57, 60 lies two from both 77 and 81 and gives 77.
    /// </summary>
    private static int NearestChordTone(Arrangement song, int target, int[] chord)
    {
        var classes = chord.Select(n => n % 12).ToArray();
        return Candidates(song).Where(n => classes.Contains(n % 12)).MinBy(n => Math.Abs(n - target));
    }

    /// <summary>
    /// MinBy throws on an empty sequence, so the melody range must contain the class. Both ranges
    /// span eighteen semitones, which covers all twelve.
    /// </summary>
    private static int NearestPitchClass(int target, int pitchClass, Arrangement song) =>
        Candidates(song).Where(n => n % 12 == pitchClass).MinBy(n => Math.Abs(n - target));

    private static int FitToChord(Arrangement song, int note, int[] chord, bool strong) =>
        strong ? NearestChordTone(song, note, chord) : NearestInScale(song, note, chord);

    /// <summary>
    /// Snaps the note to the scale first, so the lookup always finds an index, then moves and
    /// clamps at the range's ends. In Menu over 53, 57, 60, two steps up from 84 stop at 86.
    /// </summary>
    private static int StepInScale(Arrangement song, int note, int degrees, int[] chord)
    {
        var scale = ScaleFor(song, chord);
        var tones = Candidates(song).Where(n => scale.Contains(n % 12)).ToList();
        var index = tones.IndexOf(NearestInScale(song, note, chord));
        index = Math.Clamp(index + degrees, 0, tones.Count - 1);
        return tones[index];
    }

    private static IEnumerable<int> Candidates(Arrangement song) => Enumerable.Range(song.MelodyLow, song.MelodyHigh - song.MelodyLow + 1);

    /// <summary>Pulls harmony down briefly at every kick so the low end breathes.</summary>
    private static void Duck(double[] bus, List<double> kicks, double depth)
    {
        // Dips are gathered in a separate gain curve and applied once, so overlapping kicks do not
        // multiply the signal down twice.
        var gain = new double[bus.Length];
        Array.Fill(gain, 1.0);
        foreach (var kick in kicks)
        {
            var from = Signal.Samples(kick);
            var span = Signal.Samples(0.25);
            for (var i = 0; i < span && from + i < gain.Length; i++)
            {
                var t = i / Signal.Rate;
                // The ramp over the first 8 milliseconds avoids a click at the kick, and the
                // exponential then lets the level recover. By the end of the quarter-second window
                // only about 6 percent of the depth is left.
                var dip = depth * Env.Smooth(t / 0.008) * Math.Exp(-t / 0.09);
                // Duel's kicks on steps 6 and 8 are about 0.238 seconds apart, so their windows
                // overlap; taking the lower gain keeps the deeper dip instead of summing both.
                gain[from + i] = Math.Min(gain[from + i], 1.0 - dip);
            }
        }
        for (var i = 0; i < bus.Length; i++)
        {
            bus[i] *= gain[i];
        }
    }

    private static double[] Kick(Rng rng)
    {
        var kick = Synth.Tone(0.5, Env.Glide(155, 47, 0.05), Env.Perc(0.0015, 0.16));
        kick.Mix(Synth.Tick(0.0008, 1200, rng).LowPass(4000), 0.0, 0.25);
        return kick.SoftClip(1.4);
    }

    /// <summary>
    /// The tight version only shortens the noise decay, from 0.11 to 0.07; the pitched body is the
    /// same.
    /// </summary>
    private static double[] Snare(bool tight, Rng rng)
    {
        var snare = Synth.Tone(0.3, Env.Glide(230, 185, 0.02), Env.Perc(0.001, 0.05)).Scale(0.6);
        snare.Mix(Synth.Burst(0.35, Env.Perc(0.001, tight ? 0.07 : 0.11), rng).HighPass(900).LowPass(7500), 0.0, 0.7);
        return snare;
    }

    private static double[] Hat(bool open, Rng rng) =>
        Synth.Burst(open ? 0.4 : 0.1, Env.Perc(0.0005, open ? 0.09 : 0.022), rng).HighPass(7000).LowPass(12000);

    private static double[] Shaker(Rng rng) =>
        Synth.Burst(0.08, Env.Hump(0.02, 0.04), rng).BandPass(6500, 1.2);

    private static double[] Tom(double frequency, Rng rng)
    {
        var tom = Synth.Tone(0.5, Env.Glide(frequency * 1.3, frequency, 0.05), Env.Perc(0.002, 0.14));
        tom.Mix(Synth.Burst(0.1, Env.Perc(0.001, 0.015), rng).LowPass(2500), 0.0, 0.3);
        return tom;
    }

    private static double[] Crash(Rng rng) =>
        Synth.White(2.5, rng).HighPass(4500).LowPass(11000).Shape(Env.Perc(0.004, 0.6));

    /// <summary>
    /// A plain tone carries the pitch and a filtered saw at 0.35 adds edge. The 0.08 seconds beyond
    /// the duration make room for the 0.05 release.
    /// </summary>
    private static double[] BassNote(double frequency, double duration, bool driving)
    {
        var envelope = Env.Adsr(0.004, driving ? 0.08 : 0.2, driving ? 0.5 : 0.65, duration, 0.05);
        var length = duration + 0.08;
        var tone = Synth.Tone(length, _ => frequency, envelope);
        var edge = Synth.Tone(length, _ => frequency, envelope, Wave.Saw).LowPass(driving ? 900 : 600, 0.8);
        tone.Mix(edge, 0.0, 0.35);
        return tone;
    }

    private static double[] LeadNote(double frequency, double duration, bool driving)
    {
        var length = duration + 0.5;
        if (driving)
        {
            // A soft, hollow square with a late vibrato.
            var envelope = Env.Adsr(0.01, 0.15, 0.7, duration, 0.12);
            // Vibrato depth grows from zero to its full half percent over 0.4 seconds, so short
            // notes stay nearly steady.
            var voice = Synth.Tone(length, t => frequency * (1.0 + (0.005 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1.0, t * 2.5))), envelope, Wave.Square);
            return voice.LowPass(2200, 0.7).Scale(0.45);
        }
        // An electric-piano bell: FM with the brightness fading, and a quiet octave for sparkle.
        var ep = Synth.Fm(frequency, length, 1.0, 1.6, 0.25, Env.Adsr(0.003, 0.4, 0.45, duration, 0.3));
        ep.Mix(Synth.Fm(frequency * 2.0, length, 3.5, 0.8, 0.1, Env.Perc(0.002, 0.15)), 0.0, 0.15);
        return ep.Scale(0.6);
    }
}
