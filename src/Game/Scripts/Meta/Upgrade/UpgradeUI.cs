/*
 * Awake pairs the first button of each type with that type's upgrade property. A press that can be
 * paid for runs LevelUp, which raises OnLevelUp, and that event redraws the labels through
 * Refresh.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Logging;

namespace Vellox;

/// <summary>Wires the upgrade buttons to their upgrades: each shows its level and price, and a press buys a level when affordable.</summary>
public sealed class UpgradeUI : Component
{
    public UpgradeButton[] upgradeButtons = [];

    [Inject]
    private UpgradeManager? _upgradeManager = null;

    private readonly Dictionary<UpgradeManager.UpgradeType, UpgradeButton> _upgradeButtonsDict = [];

    private UpgradeManager Manager => _upgradeManager ?? throw new InvalidOperationException($"UpgradeUI on '{Name}' was not injected.");

    protected override void Awake()
    {
        foreach (var button in upgradeButtons)
        {
            if (!_upgradeButtonsDict.TryAdd(button.UpgradeTypeKey, button))
            {
                Log.Error($"UpgradeUI on '{Name}' has a second button for {button.UpgradeTypeKey}; it is left unwired.");
                continue;
            }

            button.OnButtonPress += OnUpgradeButtonPress;
            var property = Manager.GetProperty(button.UpgradeTypeKey);
            property.OnLevelUp += (_, _) => Refresh(button, property);
            // GetProperty has the stored levels loaded before it returns, so their OnLevelUp came
            // before this subscription; without this call the labels would wait for the next level
            // change.
            Refresh(button, property);
        }
    }

    public void OnUpgradeButtonPress(UpgradeManager.UpgradeType type)
    {
        var property = Manager.GetProperty(type);
        if (property.CanUpgrade())
            property.LevelUp();
    }

    private static void Refresh(UpgradeButton button, UpgradeProperty property)
    {
        button.SetLevel(property.CurrentLevel);
        // Past the end of the table the row is clamped, so the price stays put while the level
        // keeps rising.
        button.SetPrice(property.CurrentLevelData.Price);
    }
}
