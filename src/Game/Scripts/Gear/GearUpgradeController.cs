namespace Vellox.Gear;

/// <summary>The checks before a gear level-up: the level cap of the item's row and whether the money covers the price.</summary>
public sealed class GearUpgradeController
{
    private readonly CurrenciesManager _currenciesManager;
    private readonly GearStatManager _statManager;

    public GearUpgradeController(CurrenciesManager currenciesManager, GearStatManager statManager)
    {
        ArgumentNullException.ThrowIfNull(currenciesManager);
        ArgumentNullException.ThrowIfNull(statManager);
        _currenciesManager = currenciesManager;
        _statManager = statManager;
    }

    /// <summary>The transaction source of a paid gear level.</summary>
    public const string UpgradeSource = "weapon_upgrade";

    /// <summary>True while the item is below its row's last level (MaxLevel - 1); false when it has no row.</summary>
    public bool ValidateLevelCap(GearData gearData)
    {
        ArgumentNullException.ThrowIfNull(gearData);
        return _statManager.GearStatProvider.GetStatData(gearData) is { } row && gearData.CurrentLevel < row.MaxLevel - 1;
    }

    public bool ValidatePrice(GearData gearData) =>
        _currenciesManager.SoftCurrency.Value >= _statManager.GetLevelUpPrice(gearData);
}
