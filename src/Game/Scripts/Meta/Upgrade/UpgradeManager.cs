using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Vellox.Gear;

namespace Vellox;

/// <summary>
/// The player's fighting stats: health is a base plus each slot's gear health, damage the sum of each slot's gear
/// damage, and the power figure opponents are scaled against. It also holds three levelled upgrades whose levels
/// are stored and shown; no rule turns them into a stat.
/// </summary>
public sealed class UpgradeManager : Component
{
    public enum UpgradeType
    {
        Health = 0,
        Damage = 1,
        Income = 2,
    }

    public int defaultHealth = 100;

    public UpgradeProperty healthUpgrade = new()
    {
        m_upgradeData = "Progression/Upgrade/HealthUpgrade",
        saveKey = "HealthUpgradeKey",
        UpgradeTypeKey = UpgradeType.Health,
    };

    public UpgradeProperty damageUpgrade = new()
    {
        m_upgradeData = "Progression/Upgrade/DamageUpgrade",
        saveKey = "DamageUpgradeKey",
        UpgradeTypeKey = UpgradeType.Damage,
    };

    public UpgradeProperty incomeUpgrade = new()
    {
        m_upgradeData = "Progression/Upgrade/IncomeUpgrade",
        saveKey = "IncomeUpgradeKey",
        UpgradeTypeKey = UpgradeType.Income,
    };

    public StatIcon[] statIcons = [];

    private readonly Dictionary<GearSlot, int> _healthGearDictionary = [];
    private readonly Dictionary<GearSlot, int> _damageGearDictionary = [];
    private readonly float _averageDamageMultiplier = EnemyBehaviourProvider.AverageDamageMultiplier;
    private Dictionary<UpgradeType, UpgradeProperty>? _properties;
    private Dictionary<UpgradeType, string>? _statIcons;
    private bool _isInited;

    /// <summary>Raised after a slot's gear value was written, with the stat's new total.</summary>
    public event Action<UpgradeType, int>? OnStatUpdate;

    /// <summary>round((1.139 x Damage) x Health), the products in single precision, ties to even; saturates instead of wrapping.</summary>
    public int PlayerPower
    {
        get
        {
            float damage = GetStatValue(UpgradeType.Damage);
            float health = GetStatValue(UpgradeType.Health);
            // The same rounding as the opponent's split, so both powers are on one scale.
            var scaled = _averageDamageMultiplier * damage;
            return EnemyBehaviourProvider.ToIntSaturated(scaled * health);
        }
    }

    /// <summary>Damage: the sum of the slots; Health: the base plus the sum; Income: 0.</summary>
    public int GetStatValue(UpgradeType type) => type switch
    {
        UpgradeType.Damage => Sum(_damageGearDictionary, 0),
        UpgradeType.Health => Sum(_healthGearDictionary, defaultHealth),
        _ => 0,
    };

    /// <summary>Writes one slot's gear value and announces the new total; income has no gear and is ignored.</summary>
    public void SetGearStat(UpgradeType type, GearSlot slot, int value)
    {
        var map = type switch
        {
            UpgradeType.Health => _healthGearDictionary,
            UpgradeType.Damage => _damageGearDictionary,
            _ => null,
        };
        if (map is null)
            return;
        map[slot] = value;
        OnStatUpdate?.Invoke(type, GetStatValue(type));
    }

    public UpgradeProperty GetProperty(UpgradeType type)
    {
        Init();
        return _properties!.TryGetValue(type, out var property)
            ? property
            : throw new ArgumentOutOfRangeException(nameof(type), type, "There is no such upgrade.");
    }

    /// <summary>The asset path of the stat's icon; null with "{type} has no icon" when none is authored.</summary>
    public string? GetStatIcon(UpgradeType type)
    {
        if (_statIcons is null)
        {
            _statIcons = [];
            foreach (var icon in statIcons)
            {
                if (!_statIcons.TryAdd(icon.UpgradeType, icon.Icon))
                    Log.Error($"UpgradeManager on '{Name}' has two icons for {icon.UpgradeType}; the first one counts.");
            }
        }

        if (_statIcons.TryGetValue(type, out var path))
            return path;
        Log.Error($"{type} has no icon");
        return null;
    }

    /// <summary>Loads the upgrade levels, then gives the upgrades their services.</summary>
    [Inject]
    public void Construct(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        Init();
        container.Inject(healthUpgrade);
        container.Inject(damageUpgrade);
        container.Inject(incomeUpgrade);
    }

    /// <summary>Once: maps the three upgrades by type and loads their levels (each raising its level event).</summary>
    public void Init()
    {
        if (_isInited)
            return;
        _isInited = true;
        _properties = new Dictionary<UpgradeType, UpgradeProperty>
        {
            [UpgradeType.Health] = healthUpgrade,
            [UpgradeType.Damage] = damageUpgrade,
            [UpgradeType.Income] = incomeUpgrade,
        };
        foreach (var property in _properties.Values)
            property.Init();
    }

    private static int Sum(Dictionary<GearSlot, int> map, int start)
    {
        long total = start;
        foreach (var value in map.Values)
            total += value;
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }
}

/// <summary>The icon of one stat, as an asset path.</summary>
[Serializable]
public sealed class StatIcon
{
    public UpgradeManager.UpgradeType UpgradeType;
    public string Icon = "";
}
