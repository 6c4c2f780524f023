/*
 * Looks up a bot's rating and power offset in two tables by the player's league and win streak.
 * Both getters go through Tables, which loads and initialises the tables on first use, so they
 * need not wait for Start. The league and player rating come from the injected helper, which must
 * be bound before either getter is called; a missing streak counter just counts as a streak of 0.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;

namespace Vellox;

/// <summary>Draws a generated opponent's rating and power offset for the player's league and win streak.</summary>
public sealed class BotRatingProvider : Component
{
    /// <summary>Offsets in trophies; when left empty, the shipped table.</summary>
    public BotRatingConfig? botRatingConfig;

    /// <summary>Offsets in percent of the player's power; when left empty, the shipped table.</summary>
    public BotRatingConfig? botPowerConfig;

    [Inject(Optional = true)]
    private RatingHelper? _ratingHelper = null;

    [Inject(Optional = true)]
    private WinStreakCounter? _winStreakCounter = null;

    private bool _initialized;

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public int GetBotRating()
    {
        var (rating, _) = Tables();
        var helper = RequireRatingHelper();
        return rating.GetBotRating(helper.CurrentLeague, WinStreak, helper.PlayerRating, Random);
    }

    public int GetBotPowerOffset()
    {
        var (_, power) = Tables();
        return power.GetBotPowerOffset(RequireRatingHelper().CurrentLeague, WinStreak, Random);
    }

    protected override void Start() => Tables();

    private int WinStreak => _winStreakCounter?.CurrentWinStreak ?? 0;

    private RatingHelper RequireRatingHelper() =>
        _ratingHelper ?? throw new InvalidOperationException($"BotRatingProvider on '{Name}' has no RatingHelper; bind one in the scene's installer.");

    private (BotRatingConfig Rating, BotRatingConfig Power) Tables()
    {
        botRatingConfig ??= LoadOrEmpty(BotRatingConfig.DefaultRatingPath);
        botPowerConfig ??= LoadOrEmpty(BotRatingConfig.DefaultPowerPath);
        // One flag covers both tables, which are initialised together on the first call, so a
        // table assigned by hand must be in its field before then.
        if (!_initialized)
        {
            botRatingConfig.Init();
            botPowerConfig.Init();
            _initialized = true;
        }

        return (botRatingConfig, botPowerConfig);
    }

    private static BotRatingConfig LoadOrEmpty(string path)
    {
        var loaded = Assets.Load<BotRatingConfig>(path);
        if (loaded is not null)
            return loaded;
        Log.Error($"Bot offset table '{path}' is missing; opponents match the player exactly.");
        // The caller keeps this empty table in its field, so a missing asset is looked up and
        // logged once per table, not on every draw.
        return new BotRatingConfig();
    }
}
