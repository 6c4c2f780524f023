using System.Text.Json;
using Engine.Core;
using Engine.Logging;
using Engine.Randomness;

namespace Vellox;

/// <summary>
/// The bot avatars of "BotsAvatars", handed out without repetition across launches: the names not yet handed out
/// are stored under <see cref="AVATAR_POOL_KEY"/> after every draw, and the pool refills when it runs dry.
/// </summary>
public static class AvatarDataBase
{
    public const string FOLDER = "BotsAvatars";
    public const string AVATAR_POOL_KEY = "AvatarPoolKey";

    private static readonly JsonSerializerOptions PoolJson = new() { IncludeFields = true };

    public static IReadOnlyList<SpriteAsset> Avatars => State.Avatars;

    /// <summary>The names not handed out yet, in pool order.</summary>
    public static IReadOnlyList<string> Pool => State.Pool.spriteNames;

    /// <summary>Draws the fallback when a pooled name has no picture any more; one per world, like the table.</summary>
    public static RandomSource Random
    {
        get => State.Random;
        set => State.Random = value ?? throw new ArgumentNullException(nameof(value));
    }

    [StartupHook(StartupTiming.AfterFirstScene)]
    public static void Init() => Init(SpriteAssets.LoadAll(FOLDER));

    /// <summary>Replaces the table with these avatars and loads the stored pool.</summary>
    public static void Init(IEnumerable<SpriteAsset> avatars)
    {
        ArgumentNullException.ThrowIfNull(avatars);
        var state = State;
        state.Avatars.Clear();
        state.ByName.Clear();
        foreach (var avatar in avatars)
        {
            state.Avatars.Add(avatar);
            state.ByName.TryAdd(avatar.Name, avatar);
        }

        if (state.Avatars.Count == 0)
            Log.Error($"No bot avatars in '{FOLDER}'.");
        state.Pool = LoadPool() ?? AllNames(state);
    }

    /// <summary>An avatar not handed out since the pool last refilled; the index seeds the choice within the pool.</summary>
    public static SpriteAsset? GetRandom(int index)
    {
        var state = State;
        if (state.Avatars.Count == 0)
        {
            Log.Error("AvatarDataBase has no avatars.");
            return null;
        }

        if (state.Pool.spriteNames.Count == 0)
            state.Pool = AllNames(state);
        var names = state.Pool.spriteNames;
        var name = names[new RandomSource(index).Range(0, names.Count)];
        names.Remove(name);
        LocalStorage.SetString(AVATAR_POOL_KEY, JsonSerializer.Serialize(state.Pool, PoolJson));
        if (state.ByName.TryGetValue(name, out var sprite))
            return sprite;
        return state.Avatars[state.Random.Range(0, state.Avatars.Count)];
    }

    private static SpriteListData AllNames(Table state) => new() { spriteNames = state.Avatars.ConvertAll(static a => a.Name) };

    /// <summary>The stored pool; null when there is none or it cannot be read, so every avatar is in play again.</summary>
    private static SpriteListData? LoadPool()
    {
        if (!LocalStorage.HasKey(AVATAR_POOL_KEY))
            return null;
        var text = LocalStorage.GetString(AVATAR_POOL_KEY);
        try
        {
            var pool = JsonSerializer.Deserialize<SpriteListData>(text, PoolJson);
            if (pool?.spriteNames is { } names && !names.Contains(null!))
                return pool;
            Log.Warning($"Stored avatar pool {AVATAR_POOL_KEY} has no list of names; every avatar is in play again.");
        }
        catch (JsonException e)
        {
            Log.Warning($"Stored avatar pool {AVATAR_POOL_KEY} cannot be read ({e.Message}); every avatar is in play again.");
        }

        return null;
    }

    private static Table State =>
        (World.Current ?? throw new InvalidOperationException("The avatar table belongs to a world, and this flow has none."))
        .Services.GetOrAdd(static () => new Table());

    private sealed class Table
    {
        public readonly List<SpriteAsset> Avatars = [];
        public readonly Dictionary<string, SpriteAsset> ByName = new(StringComparer.Ordinal);
        public SpriteListData Pool = new();
        public RandomSource Random = RandomSource.Shared;
    }
}
