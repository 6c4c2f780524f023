using System.Text.Json.Serialization;
using Engine.Injection;
using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>One levelled upgrade bought with money: its table, its stored level and the event of a new level.</summary>
[Serializable]
public sealed class UpgradeProperty
{
    /// <summary>Asset path of the level table.</summary>
    public string m_upgradeData = "";

    /// <summary>Where the level is stored. The braces of the default are part of the key; nothing formats them.</summary>
    public string saveKey = "{0}UpgradeKey";

    public UpgradeManager.UpgradeType UpgradeTypeKey;

    [Inject]
    private CurrenciesManager? _currenciesManager = null;

    private UpgradeData? _data;

    /// <summary>Raised by every <see cref="SetLevel"/>, loading included.</summary>
    public event Action<int, UpgradeData.LevelData>? OnLevelUp;

    [JsonIgnore]
    public int CurrentLevel { get; private set; }

    [JsonIgnore]
    public UpgradeData.LevelData CurrentLevelData { get; private set; } = new();

    /// <summary>The level table, loaded from <see cref="m_upgradeData"/> on first use; an empty table (and an error) when it names none.</summary>
    [JsonIgnore]
    public UpgradeData UpgradeData
    {
        get
        {
            if (_data is not null)
                return _data;
            _data = m_upgradeData.Length > 0 ? Assets.Load<UpgradeData>(m_upgradeData) : null;
            if (_data is null)
            {
                Log.Error($"Upgrade {UpgradeTypeKey} has no level table at '{m_upgradeData}'.");
                _data = new UpgradeData();
            }

            return _data;
        }
        set => _data = value ?? throw new ArgumentNullException(nameof(value));
    }

    private Currency SoftCurrency =>
        (_currenciesManager ?? throw new InvalidOperationException($"Upgrade {UpgradeTypeKey} was not given the currencies.")).SoftCurrency;

    public void Init() => LoadLevel();

    public void LoadLevel() => SetLevel(LocalStorage.GetInt(saveKey, 0));

    public void SetLevel(int level)
    {
        CurrentLevel = level;
        CurrentLevelData = UpgradeData.GetLevelData(level);
        LocalStorage.SetInt(saveKey, CurrentLevel);
        OnLevelUp?.Invoke(CurrentLevel, CurrentLevelData);
    }

    public bool CanUpgrade() => SoftCurrency.Value >= CurrentLevelData.Price;

    /// <summary>Pays the price and takes the next level. It does not check the money: callers ask <see cref="CanUpgrade"/> first.</summary>
    public void LevelUp()
    {
        var currency = SoftCurrency;
        currency.SetValue(currency.Value - CurrentLevelData.Price, true);
        SetLevel(CurrentLevel + 1);
    }

    public void ResetLevel() => SetLevel(0);

    public void SetLevelData(UpgradeData.LevelData[] newData) => UpgradeData.SetLevelData(newData);
}
