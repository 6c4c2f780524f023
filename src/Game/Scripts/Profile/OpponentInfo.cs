using Engine.Logging;
using Engine.Randomness;

namespace Vellox;

/// <summary>Who a generated opponent appears to be: nickname, country, flag and avatar.</summary>
public sealed class OpponentInfo
{
    /// <summary>The nickname's index in its country's list; also seeds the flag and avatar choice.</summary>
    public int index;
    public string nickname = "";
    public string countryCode = "";
    public SpriteAsset? flag;
    public SpriteAsset? avatar;

    /// <summary>A full identity from the bots data: a random country, one of its nicknames, its flag (or a seeded one) and an avatar.</summary>
    public OpponentInfo(BotsData data)
        : this(data, RandomSource.Shared)
    {
    }

    public OpponentInfo(BotsData data, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(random);
        var country = data.GetRandomCountry(random);
        if (country is not null)
        {
            countryCode = country.CountryCode;
            if (country.Nicknames.Length == 0)
            {
                Log.Error($"Country {country.CountryCode} of {data} has no nicknames.");
            }
            else
            {
                index = random.Range(0, country.Nicknames.Length);
                nickname = country.Nicknames[index];
            }
        }

        flag = FlagsDataBase.TryGetByCountry(countryCode, out var found) ? found : FlagsDataBase.GetRandom(index);
        avatar = AvatarDataBase.GetRandom(index);
    }

    /// <summary>A name from the names list and a seeded flag; the game does not use it.</summary>
    public OpponentInfo(int i)
    {
        index = i;
        nickname = AINamesGenerator.Utils.GetName(i);
        flag = FlagsDataBase.GetRandom(i);
    }
}
