/*
 * Produces the opponent for the next match. GenerateEnemy first has the injected services generate
 * rating, power and behaviour, then creates an OpponentInfo from the bot data and may overwrite
 * its nickname and avatar with defaults. The services are optional to inject but required by the
 * time GenerateEnemy runs.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Randomness;

namespace Vellox;

/// <summary>Generates the next opponent: its rating, power, behaviour and identity, sometimes with a default name or avatar.</summary>
public sealed class BotProfileHelper : Component
{
    public float defaultBotNameChance = 0.1f;
    public float defaultBotAvatarChance = 0.1f;
    public float defaultBotProfileChance = 0.1f;

    /// <summary>The avatar of a default profile; when left empty, the first bot avatar.</summary>
    public SpriteAsset? defaultBotAvatar;

    [Inject(Optional = true)]
    private BotsDataProvider? _botsDataProvider = null;

    [Inject(Optional = true)]
    private RatingHelper? _ratingHelper = null;

    [Inject(Optional = true)]
    private EnemyBehaviourProvider? _enemyBehaviourProvider = null;

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public OpponentInfo GenerateEnemy()
    {
        // All three services are checked before any of them generates, so a missing one throws
        // without leaving a half-generated opponent.
        var ratingHelper = _ratingHelper ?? throw Missing(nameof(RatingHelper));
        var behaviour = _enemyBehaviourProvider ?? throw Missing(nameof(EnemyBehaviourProvider));
        var bots = _botsDataProvider ?? throw Missing(nameof(BotsDataProvider));
        ratingHelper.GenerateEnemyRating();
        behaviour.GenerateEnemyPower();
        behaviour.GenerateBotBehaviour();

        var info = new OpponentInfo(bots.BotsData, Random);
        // A default profile replaces both name and avatar and skips the separate draws below. With
        // the initial chances of 0.1, a default name comes up in about 0.1 + 0.9 × 0.1 = 0.19 of
        // opponents.
        if (Random.Value <= defaultBotProfileChance)
        {
            info.nickname = DefaultNickname.Generate(Random);
            info.avatar = DefaultAvatar;
            return info;
        }

        if (Random.Value <= defaultBotNameChance)
            info.nickname = DefaultNickname.Generate(Random);
        if (Random.Value <= defaultBotAvatarChance)
            info.avatar = DefaultAvatar;
        return info;
    }

    /// <summary>
    /// The first bot avatar is stored in the field on first use and kept from then on. With no
    /// avatars the result is null, and the next call looks again.
    /// </summary>
    private SpriteAsset? DefaultAvatar => defaultBotAvatar ??= AvatarDataBase.Avatars.Count > 0 ? AvatarDataBase.Avatars[0] : null;

    private InvalidOperationException Missing(string service) =>
        new($"BotProfileHelper on '{Name}' has no {service}; bind one in the scene's installer.");
}
