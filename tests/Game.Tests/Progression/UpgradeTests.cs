/*
 * Checks gear stats, bought upgrade levels, the power figure and the UI that shows them, through a
 * GearKit that supplies the world, store, money and manager. Gear values go in through SetGearStat
 * and come out as totals, update events and label texts. The UI tests bind the kit's objects in a
 * container, inject the object tree and then add it to the active scene, in that order, so the
 * components start with their dependencies set. Animated texts and arrows move as the world is
 * ticked, which Run and Swing do in small steps.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.UI;
using Vellox;
using Vellox.Gear;
using static Vellox.UpgradeManager;

namespace Game.Tests.Progression;

public sealed class UpgradeTests
{
    /// <summary>
    /// Health has a base of 100 that gear adds to, while damage starts at 0, so no damage means no
    /// power whatever the health. Damage 3 with gear health 50 gives 3 * 1.139 * 150 = 512.55,
    /// rounded to 513.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 400, 0)]
    [InlineData(10, 0, 1139)]
    [InlineData(25, 0, 2848)] // 2847.5002 in single precision
    [InlineData(5, 200, 1708)] // exactly 1708.5 in single precision: the tie goes to even (1709 in double or rounding away)
    [InlineData(3, 50, 513)]
    [InlineData(40, 55, 7062)]
    public void The_power_is_the_damage_times_1_139_times_the_health_rounded(int damage, int gearHealth, int power)
    {
        var kit = new GearKit();
        kit.Upgrades.SetGearStat(UpgradeType.Damage, GearSlot.Weapon, damage);
        kit.Upgrades.SetGearStat(UpgradeType.Health, GearSlot.Torso, gearHealth);

        Assert.Equal(power, kit.Upgrades.PlayerPower);
    }

    [Fact]
    public void A_power_too_large_for_an_int_saturates()
    {
        var kit = new GearKit();
        kit.Upgrades.SetGearStat(UpgradeType.Damage, GearSlot.Weapon, int.MaxValue);
        kit.Upgrades.SetGearStat(UpgradeType.Damage, GearSlot.Hands, int.MaxValue);

        // In wrapping int arithmetic the two slots would sum to -2; the total must stop at
        // int.MaxValue, and so must the power computed from it.
        Assert.Equal(int.MaxValue, kit.DamageTotal);
        Assert.Equal(int.MaxValue, kit.Upgrades.PlayerPower);
    }

    [Fact]
    public void Slot_values_add_up_and_each_write_announces_the_new_total()
    {
        var kit = new GearKit();
        var heard = new List<(UpgradeType, int)>();
        kit.Upgrades.OnStatUpdate += (type, total) => heard.Add((type, total));

        // A write replaces the value of its own slot: 100 + 25 + 30 = 155, then the hat drops to 0
        // and 130 is left. The income write raises no event and leaves that stat at 0.
        kit.Upgrades.SetGearStat(UpgradeType.Health, GearSlot.Hat, 25);
        kit.Upgrades.SetGearStat(UpgradeType.Health, GearSlot.Torso, 30);
        Assert.Equal(155, kit.HealthTotal);
        kit.Upgrades.SetGearStat(UpgradeType.Health, GearSlot.Hat, 0);
        kit.Upgrades.SetGearStat(UpgradeType.Income, GearSlot.Hat, 50);

        Assert.Equal([(UpgradeType.Health, 25 + 100), (UpgradeType.Health, 155), (UpgradeType.Health, 130)], heard);
        Assert.Equal(0, kit.Upgrades.GetStatValue(UpgradeType.Income));
    }

    [Fact]
    public void Upgrade_levels_load_when_injected_and_are_bought_only_when_affordable()
    {
        var kit = new GearKit(store => store.SetInt("HealthUpgradeKey", 1), money: 250);
        var table = new UpgradeData { levelsData = [new(10f, 100), new(20f, 200), new(30f, 300)] };
        kit.Upgrades.healthUpgrade.UpgradeData = table;
        kit.Upgrades.damageUpgrade.UpgradeData = table;
        kit.Upgrades.incomeUpgrade.UpgradeData = table;
        var container = new DiContainer();
        container.Bind<CurrenciesManager>().FromInstance(kit.Currencies);
        // Injection is the moment the saved level 1 is read; the GearKit callback filled the store
        // ahead of it.
        container.Inject(kit.Upgrades);
        var health = kit.Upgrades.GetProperty(UpgradeType.Health);
        var ui = UiWith(kit, container, out var button);

        // Levels count from 0 and index the table, so level 1 is the second row. Its price is what
        // the next level costs: the click takes 200 of the 250, and level 2 then asks for 300.
        Assert.Equal((1, 200), (health.CurrentLevel, health.CurrentLevelData.Price));
        Assert.Equal(("level 1", "price 200"), (button.levelText!.Content, button.priceText!.Content));

        button.Click();
        Assert.Equal((2, 50), (health.CurrentLevel, kit.Money.Value));
        Assert.Equal(("level 2", "price 300"), (button.levelText.Content, button.priceText.Content));
        Assert.Equal(2, kit.Store.GetInt("HealthUpgradeKey", -1));

        button.Click(); // 50 < 300: nothing
        Assert.Equal((2, 50), (health.CurrentLevel, kit.Money.Value));

        health.SetLevel(9); // beyond the table: its last row
        Assert.Equal(300, health.CurrentLevelData.Price);
        Assert.NotNull(ui);
    }

    [Fact]
    public void Two_upgrades_left_with_the_default_key_share_one_stored_level()
    {
        // The kit is not used again; it is made for the world and store that come with it, as the
        // properties below are handed none.
        _ = new GearKit();
        var table = new UpgradeData { levelsData = [new(1f, 10)] };
        var first = new UpgradeProperty { UpgradeData = table };
        var second = new UpgradeProperty { UpgradeData = table };

        // Neither property fills in the {0} of its key, so both use that literal text and the
        // second loads what the first saved. Level 4 stands despite the one-row table: the limit
        // applies to the row looked up, not to the level.
        first.SetLevel(4);
        second.Init();

        Assert.Equal("{0}UpgradeKey", second.saveKey);
        Assert.Equal(4, second.CurrentLevel);
    }

    [Fact]
    public void A_stat_without_an_icon_is_reported()
    {
        var kit = new GearKit();
        kit.Upgrades.statIcons = [new StatIcon { UpgradeType = UpgradeType.Health, Icon = "Icons/Heart" }];
        using var log = Log.Capture();

        Assert.Equal("Icons/Heart", kit.Upgrades.GetStatIcon(UpgradeType.Health));
        Assert.Null(kit.Upgrades.GetStatIcon(UpgradeType.Income));
        Assert.True(log.Contains(LogLevel.Error, "Income has no icon"));
    }

    [Fact]
    public void A_stat_label_starts_at_the_current_total_and_counts_from_it()
    {
        var kit = new GearKit();
        kit.Upgrades.SetGearStat(UpgradeType.Health, GearSlot.Hat, 30);
        var container = new DiContainer();
        container.Bind<UpgradeManager>().FromInstance(kit.Upgrades);
        container.Bind<CurrenciesManager>().FromInstance(kit.Currencies);
        var obj = new SceneObject("Stat");
        var text = obj.AddComponent<Text>();
        var display = obj.AddComponent<StatDisplay>();
        display.statType = UpgradeType.Health;
        display.statValueText = text;
        display.statValueTextFormat = "HP {0}";
        // Injected before it joins the scene, because the label shows 100 + 30 as soon as it is
        // added, without a tick.
        container.InjectTree(obj);
        kit.World.ActiveScene.Add(obj);

        Assert.Equal("HP 130", text.Content);

        kit.Upgrades.SetGearStat(UpgradeType.Health, GearSlot.Hat, 50);
        kit.Upgrades.SetGearStat(UpgradeType.Damage, GearSlot.Weapon, 999);
        Run(kit, 0.3);
        // Partway through the count the number must lie strictly between 130 and 150, untouched by
        // the damage change. The slice drops the leading "HP ".
        var midway = int.Parse(text.Content[3..], System.Globalization.CultureInfo.InvariantCulture);
        Run(kit, 1.0);

        Assert.InRange(midway, 131, 149);
        Assert.Equal("HP 150", text.Content);
    }

    [Fact]
    public void The_change_pop_up_shows_a_rise_or_a_fall_with_its_colour_and_arrow()
    {
        var kit = new GearKit();
        var (effect, bonus, stat, grow, lower, window) = PopUp(kit);

        // Right after start it shows the damage total with +0.
        Assert.Equal("+0", bonus.Content);

        // The pop-up compares each total with the one it was given before, so 120 and then 115
        // show -5. Against the kit's own health of 100 it would be +15.
        effect.OnStatChanged(UpgradeType.Health, 120);
        effect.OnStatChanged(UpgradeType.Health, 115);
        kit.World.Tick(0.01);
        Assert.Equal("-5", bonus.Content);
        Assert.Equal(effect.lowerColor, bonus.Color);
        Assert.Equal((false, true, true), (grow.SceneObject.ActiveSelf, lower.SceneObject.ActiveSelf, window.ActiveSelf));
        var (lowest, highest) = Swing(kit, lower, 1.1);
        Assert.Equal("115", stat.Content);
        // Punched downwards: the widest swing goes below the start, and it comes back to rest.
        Assert.True(lowest < -0.05f && highest < -lowest, $"lowest {lowest}, highest {highest}");
        Assert.Equal(0f, lower.Transform.LocalPosition.Y, 1e-4f);

        // An unchanged total counts as a rise of 0: it gets the plus sign, the rising colour and
        // the upward swing.
        effect.OnStatChanged(UpgradeType.Health, 115);
        kit.World.Tick(0.01);
        Assert.Equal("+0", bonus.Content);
        Assert.Equal(effect.growColor, bonus.Color);
        (lowest, highest) = Swing(kit, grow, 1.1);
        Assert.True(highest > 0.05f && -lowest < highest, $"lowest {lowest}, highest {highest}");
        Run(kit, 1.0);
        Assert.False(window.ActiveSelf);
    }

    /// <summary>
    /// Ticks the world and returns the extremes of the arrow's height, sampled after each tick.
    /// Both start at 0, the resting height, so an arrow that moves one way leaves the other extreme
    /// at 0. The step is finer than in Run, so a short peak is less easily jumped over.
    /// </summary>
    private static (float Lowest, float Highest) Swing(GearKit kit, Image arrow, double seconds)
    {
        var (lowest, highest) = (0f, 0f);
        for (var t = 0.0; t < seconds; t += 0.02)
        {
            kit.World.Tick(0.02);
            lowest = MathF.Min(lowest, arrow.Transform.LocalPosition.Y);
            highest = MathF.Max(highest, arrow.Transform.LocalPosition.Y);
        }

        return (lowest, highest);
    }

    /// <summary>
    /// Advances in frames of 0.05 so that animations pass through their middle states. As 0.05 is
    /// not exact in binary, the loop can run one tick more than the division suggests.
    /// </summary>
    private static void Run(GearKit kit, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.05)
            kit.World.Tick(0.05);
    }

    private static (StatChangeEffect, Text Bonus, Text Stat, Image Grow, Image Lower, SceneObject Window) PopUp(GearKit kit)
    {
        var container = new DiContainer();
        container.Bind<UpgradeManager>().FromInstance(kit.Upgrades);
        container.Bind<CurrenciesManager>().FromInstance(kit.Currencies);
        var root = new SceneObject("Pop-up");
        var window = new SceneObject("Window");
        window.Transform.SetParent(root.Transform);
        Text Label(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(window.Transform);
            return o.AddComponent<Text>();
        }

        Image Arrow(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(window.Transform);
            return o.AddComponent<Image>();
        }

        // The effect sits on the root and the window is its child, so hiding the window leaves the
        // object that must show it again active.
        var effect = root.AddComponent<StatChangeEffect>();
        var (bonus, stat, grow, lower) = (Label("Bonus"), Label("Stat"), Arrow("Grow"), Arrow("Lower"));
        effect.window = window;
        effect.bonusText = bonus;
        effect.statText = stat;
        effect.growArrowIcon = grow;
        effect.lowerArrowIcon = lower;
        container.InjectTree(root);
        kit.World.ActiveScene.Add(root);
        using (Log.Capture())
            kit.World.Tick(0.01); // starts it; the stats have no icons here
        return (effect, bonus, stat, grow, lower, window);
    }

    /// <summary>
    /// Builds an upgrade screen with a single health button. It adds the manager to the caller's
    /// container, where the currencies are already bound, and hands the button back for the test to
    /// click and read.
    /// </summary>
    private static UpgradeUI UiWith(GearKit kit, DiContainer container, out UpgradeButton button)
    {
        container.Bind<UpgradeManager>().FromInstance(kit.Upgrades);
        var root = new SceneObject("Upgrades");
        var buttonObject = new SceneObject("Health");
        buttonObject.Transform.SetParent(root.Transform);
        button = buttonObject.AddComponent<UpgradeButton>();
        button.UpgradeTypeKey = UpgradeType.Health;
        button.levelText = buttonObject.AddComponent<Text>();
        button.levelTextFormat = "level {0}";
        var priceObject = new SceneObject("Price");
        priceObject.Transform.SetParent(buttonObject.Transform);
        button.priceText = priceObject.AddComponent<Text>();
        button.priceTextFormat = "price {0}";
        var ui = root.AddComponent<UpgradeUI>();
        ui.upgradeButtons = [button];
        container.InjectTree(root);
        kit.World.ActiveScene.Add(root);
        return ui;
    }
}
