using Engine.Injection;
using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>
/// The trophies service: the player's rating and league, the current opponent's rating and the Elo-style match reward.
/// </summary>
public sealed class RatingHelper : MonoSingleton<RatingHelper>
{
    public const string DefaultRatingPath = "Progression/Currency/Trophies";

    /// <summary>The name trophy transactions carry.</summary>
    public const string TransactionName = "Trophy";

    public const float LOSE_COEF = 0.1f;
    public const float CHANGE_COEF = 200f;
    public const float CALIBRATION_COEF = 1500f;

    /// <summary>The trophy counter; when left empty, the shipped one.</summary>
    public PrefsInt? m_rating;

    /// <summary>League thresholds in ascending order; when left empty, the shipped league table's.</summary>
    public int[]? leaguesGap;

    [Inject(Optional = true)]
    private BotRatingProvider? _botRatingProvider = null;

    public PrefsInt Rating
    {
        get
        {
            if (m_rating is not null)
                return m_rating;
            m_rating = Assets.Load<PrefsInt>(DefaultRatingPath);
            if (m_rating is null)
            {
                Log.Error($"Trophy counter '{DefaultRatingPath}' is missing; an unsaved counter stands in.");
                m_rating = new PrefsInt { ID = "TrophiesKey" };
            }

            return m_rating;
        }
    }

    /// <summary>The last announced trophy count.</summary>
    public int PlayerRating => Rating.ActualValue;

    public int CurrentLeague => GetLeague(Rating.ActualValue);

    /// <summary>Trophies of the current opponent: 0 until one is generated.</summary>
    public int EnemyRating { get; private set; }

    private int[] LeaguesGap => leaguesGap ??= LeaguesConfig.LoadDefault()?.leaguesGap ?? [];

    /// <summary>The first threshold not below the rating is the league's upper end: a rating on a threshold stays below it.</summary>
    public int GetLeague(int rating)
    {
        var gaps = LeaguesGap;
        var index = 0;
        while (index < gaps.Length && gaps[index] < rating)
            index++;
        return index;
    }

    public void GenerateEnemyRating()
    {
        if (_botRatingProvider is null)
            throw new InvalidOperationException($"RatingHelper on '{Name}' has no BotRatingProvider; bind one in the scene's installer.");
        EnemyRating = _botRatingProvider.GetBotRating();
    }

    /// <summary>
    /// The winner's share falls from 200 towards 0 as its lead grows (100 for equal ratings); the loser always gets 20.
    /// Single precision, rounded half to even.
    /// </summary>
    public static void GetReward(int winnerRating, int loserRating, out int winnerReward, out int loserReward)
    {
        var d = (float)((long)loserRating - winnerRating) / CALIBRATION_COEF;
        var s = 1f - 1f / (MathF.Pow(10f, d) + 1f);
        winnerReward = (int)MathF.Round(CHANGE_COEF * s, MidpointRounding.ToEven);
        loserReward = (int)MathF.Round(CHANGE_COEF * LOSE_COEF, MidpointRounding.ToEven);
    }

    /// <summary>Reports the new total from the announced count, then writes the current value plus the amount, announced.</summary>
    public void AddRating(int rewardAmount, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var rating = Rating;
        CurrencyTransactions.Report(source, rewardAmount, unchecked(rewardAmount + rating.ActualValue), TransactionName);
        rating.SetValue(unchecked(rating.Value + rewardAmount));
    }
}
