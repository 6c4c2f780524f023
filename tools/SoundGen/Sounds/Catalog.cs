/*
 * Lists every clip the tool produces and turns a list entry into finished samples. Build fills the
 * list once, storing render functions without calling them; Make later runs one with a generator
 * seeded from the clip's path, then finishes the result as a loop or as a one-shot. Because each
 * call makes its own generator, clips can be rendered in any order or in parallel. The path
 * therefore does three jobs: it places the file, seeds the sound and, through its folder, groups
 * the README.
 */
using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>One file the tool writes: where it goes, what the game uses it for and how it is made.</summary>
/// <param name="Path">Relative to the Sounds folder, with forward slashes.</param>
/// <param name="PeakDb">The level the finished clip is normalised to.</param>
/// <param name="LoopSamples">For a loop, its exact length; the render must come back at that length and is not faded.</param>
internal sealed record SoundSpec(string Path, string Purpose, Func<Rng, double[]> Render, double PeakDb = -1.0, int LoopSamples = 0)
{
    /// <summary>
    /// Zero, the default, marks a one-shot. This choice decides how Make finishes the clip and
    /// which rules Checks applies.
    /// </summary>
    public bool IsLoop => LoopSamples > 0;

    /// <summary>
    /// Takes the part before the first slash, "Weapons" for "Weapons/dry_fire.wav". A path with no
    /// slash throws, so every clip needs a folder. Checks compares the result with "Music" to pick
    /// the allowed loop length, so renaming that folder changes the rule.
    /// </summary>
    public string Folder => Path[..Path.IndexOf('/', StringComparison.Ordinal)];
}

internal static class Catalog
{
    /// <summary>Every seed is this salt and the file's path, so renaming one file changes nothing else.</summary>
    public const ulong Salt = 0x5EED_50A1_D0C5_2024UL;

    /// <summary>
    /// Built once when the class is initialised and then only read, which lets parallel renders
    /// share it. Its order sets the order of the README.
    /// </summary>
    public static IReadOnlyList<SoundSpec> All { get; } = Build();

    private static List<SoundSpec> Build()
    {
        var list = new List<SoundSpec>();
        // Covers one-shots only: it leaves LoopSamples at zero, so loops have to be added to the
        // list directly.
        void Add(string path, string purpose, Func<Rng, double[]> render, double peakDb = -1.0) => list.Add(new SoundSpec(path, purpose, render, peakDb));
        // Numbers files from 01 but hands the renderer an index from 0, so with a count of 3 the
        // file ending in _03 gets index 2.
        void Variants(string stem, int count, string purpose, Func<Rng, int, double[]> render, double peakDb = -1.0)
        {
            for (var i = 0; i < count; i++)
            {
                // The lambda runs long after this loop has ended, and a for loop has a single
                // shared variable. Capturing i itself would give every variant the value of count,
                // so the metal ricochet, which waits for index 2, would never be chosen.
                var index = i;
                Add($"{stem}_{i + 1:00}.wav", $"{purpose} ({i + 1} of {count})", rng => render(rng, index), peakDb);
            }
        }

        // Entries that ignore the index still differ from one another, because each numbered path
        // seeds its own generator.
        Variants("Weapons/sniper_shot", 3, "the player's rifle firing: crack, blast, thump and a long rolling tail", (r, _) => Weapons.SniperShot(r));
        Variants("Weapons/sniper_shot_distant", 3, "an opponent's rifle across the map: dark, softer attack, more echo", (r, _) => Weapons.DistantShot(r));
        Variants("Weapons/bolt_cycle", 3, "working the bolt after a shot and when a rig gets ready to aim", (r, _) => Weapons.BoltCycle(r));
        Add("Weapons/magazine_in.wav", "a magazine seated when a rig gets ready to aim", Weapons.MagazineIn);
        Variants("Weapons/shell_drop", 2, "the spent casing bouncing after a shot", (r, _) => Weapons.ShellDrop(r), -4.0);
        Add("Weapons/dry_fire.wav", "the trigger pulled on an empty magazine", Weapons.DryFire);
        Add("Weapons/scope_in.wav", "raising the scope to aim", Weapons.ScopeIn, -3.0);
        Add("Weapons/scope_out.wav", "lowering the scope", Weapons.ScopeOut, -3.0);

        Variants("Impacts/flesh", 3, "a bullet hitting a body", (r, _) => Impacts.Flesh(r));
        Variants("Impacts/wood", 3, "a bullet hitting wood: knock, ring and splinters", (r, _) => Impacts.Wood(r));
        Variants("Impacts/metal", 3, "a bullet hitting metal; the third whines off as a ricochet", (r, i) => Impacts.Metal(r, i == 2));
        Variants("Impacts/concrete", 3, "a bullet hitting concrete or stone: crack, grit and dust", (r, _) => Impacts.Concrete(r));
        Variants("Impacts/ground", 2, "a bullet hitting earth", (r, _) => Impacts.Ground(r));

        Add("Destruction/barrel_explosion.wav", "the explosive barrel's blast, with rumble and falling debris", Destruction.Explosion);
        Variants("Destruction/wood_break", 2, "a wooden prop breaking apart", (r, _) => Destruction.WoodBreak(r));
        Variants("Destruction/glass_break", 2, "glass shattering", (r, _) => Destruction.GlassBreak(r));
        Variants("Destruction/debris", 2, "fragments and rubble settling after a break", (r, _) => Destruction.Debris(r));
        Variants("Destruction/body_fall", 2, "a body knocked down hitting the ground", (r, _) => Destruction.BodyFall(r));

        // The three taps get 760, 786.6 and 813.2, steps of 3.5 percent of the first value.
        Variants("UI/tap", 3, "a button tap", (r, i) => Ui.Tap(r, 760.0 * (1.0 + (0.035 * i))), -3.0);
        Add("UI/pick.wav", "picking a shop item or tile to preview", Ui.Pick, -4.0);
        Add("UI/select.wav", "selecting or equipping an item", Ui.Select, -3.0);
        Add("UI/toggle_on.wav", "an option switch turned on", r => Ui.Toggle(r, true), -3.0);
        Add("UI/toggle_off.wav", "an option switch turned off", r => Ui.Toggle(r, false), -3.0);
        Add("UI/window_open.wav", "a window or panel sliding in", r => Ui.Window(r, true), -3.0);
        Add("UI/window_close.wav", "a window or panel sliding out", r => Ui.Window(r, false), -3.0);
        Add("UI/tab_swipe.wav", "swiping to another menu tab", Ui.Swipe, -3.0);
        Add("UI/negative.wav", "a refused action: not enough money, maximum level", Ui.Negative, -6.0);
        Add("UI/map_marker.wav", "a country marker appearing on the world map", Ui.Marker, -5.0);
        Add("UI/unlock.wav", "a padlock breaking open on a newly unlocked level", Ui.Unlock);
        Add("UI/purchase.wav", "a purchase in the shop", Ui.Purchase);

        Variants("Rewards/coin", 3, "a coin or reward icon arriving at its counter", (r, i) => Rewards.Coin(r, 1.0 + (0.02 * i)), -2.0);
        Add("Rewards/coin_burst.wav", "a handful of reward icons flying off", Rewards.CoinBurst);
        Add("Rewards/count_up.wav", "a reward amount counting up", Rewards.CountUp, -3.0);
        Add("Rewards/chest_open.wav", "a chest opening", Rewards.ChestOpen);
        Add("Rewards/chest_charge.wav", "a chest charging before it opens (faded in by the game)", Rewards.ChestCharge);
        Add("Rewards/card_flip.wav", "a reward card flipping over", Rewards.CardFlip, -2.0);
        Add("Rewards/reward_reveal.wav", "a reward card revealed", Rewards.Reveal);
        Add("Rewards/merge.wav", "two items merging into a better one", Rewards.Merge);
        Add("Rewards/level_up.wav", "an item upgraded a level", Rewards.LevelUp);
        Add("Rewards/stat_up.wav", "a stat line counting up its bonus", Rewards.StatUp, -3.0);

        Add("Match/countdown_start.wav", "a turn's three-second countdown starting", Match.CountdownStart, -5.0);
        Add("Match/countdown_tick.wav", "each further second of the countdown", _ => Match.Beep(880.0, 0.11), -6.0);
        Add("Match/go.wav", "the countdown over: the player may shoot", Match.Go, -5.0);
        Add("Match/opponent_aims.wav", "the opponent starting to aim", Match.OpponentAims);
        Add("Match/victory.wav", "the match won", Match.Victory);
        Add("Match/defeat.wav", "the match lost", Match.Defeat);
        Add("Match/slow_motion.wav", "bullet time starting", Match.SlowMotion);
        Add("Match/hit_head.wav", "the hit banner for a head hit", Match.HitHead);
        Add("Match/hit_body.wav", "the hit banner for a hit elsewhere", Match.HitBody);
        Add("Match/banner_slam.wav", "a banner sliding in and landing", Match.BannerSlam, -2.0);

        // The index moves two arguments at once: 118 and 0.38 for the first variant, 125.08 and
        // 0.48 for the second.
        Variants("Voices/pain_male", 2, "a male character's pain reaction", (r, i) => Voices.Pain(r, 118.0 * (1.0 + (0.06 * i)), 1.0, 0.38 + (0.1 * i)), -2.0);
        Variants("Voices/pain_female", 2, "a female character's pain reaction", (r, i) => Voices.Pain(r, 232.0 * (1.0 + (0.06 * i)), 1.17, 0.34 + (0.1 * i)), -2.0);

        // The length comes from the same constant that Wind uses to cut its loop, so the two agree
        // when it changes; a mismatch makes Make throw.
        list.Add(new SoundSpec("Ambient/wind_loop.wav", "a level's ambient bed: wind, looping seamlessly", Ambience.Wind, -6.0, Signal.Samples(Ambience.LoopSeconds)));
        // Renderer and length must be given the same piece, here Music.Menu, for the same reason.
        list.Add(new SoundSpec("Music/menu_loop.wav", $"the menu music, {Music.Menu.Bpm} bpm in F major, {Music.Menu.Bars} bars, looping seamlessly", r => Music.Render(Music.Menu, r), -1.0, Music.LoopSamples(Music.Menu)));
        list.Add(new SoundSpec("Music/match_loop.wav", $"music under a match, {Music.Duel.Bpm} bpm in A minor, {Music.Duel.Bars} bars, looping seamlessly", r => Music.Render(Music.Duel, r), -1.0, Music.LoopSamples(Music.Duel)));
        return list;
    }

    /// <summary>Renders and finishes one clip: the same spec always gives the same samples.</summary>
    public static short[] Make(SoundSpec spec)
    {
        // A fresh generator on each call makes the clip independent of whatever was rendered
        // before it. Renaming a file therefore also changes how it sounds, and changing the salt
        // changes every clip that draws random numbers.
        var raw = spec.Render(new Rng(Rng.SeedOf(spec.Path, Salt)));
        double[] finished;
        if (spec.IsLoop)
        {
            // Padding or cutting to fit would break the seam, so a wrong length is treated as a
            // programming error and stops the run.
            if (raw.Length != spec.LoopSamples)
            {
                throw new InvalidOperationException($"{spec.Path}: the loop rendered {raw.Length} samples, not {spec.LoopSamples}.");
            }
            // Taking off the mean shifts both ends equally and leaves the step across the seam as
            // it was, whereas trimming would alter the length. Normalising comes last so that the
            // peak is set on the shifted signal.
            finished = raw.RemoveMean().Normalize(spec.PeakDb);
        }
        else
        {
            // Past -50 dB under the peak a tail is masked by anything else playing; the long fade keeps a
            // tail that outlasts its render from ending on a cut.
            finished = raw.DcBlock().TrimTail(-50.0, 0.05);
            // The closing fade lasts a fifth of the trimmed clip, at most half a second: 0.2 s for
            // a 1 s clip, 0.5 s from 2.5 s upward. The chain's return value is dropped, so this
            // relies on Fade and Normalize changing the array in place. Normalising after the fade
            // lets the peak reach PeakDb even if the fade lowered the loudest sample.
            finished.Fade(0.0008, Math.Min(0.5, finished.Length / Signal.Rate * 0.2)).Normalize(spec.PeakDb);
        }
        return Wav.Quantize(finished);
    }
}
