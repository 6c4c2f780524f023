/*
 * Awake shows the current total from UpgradeManager at once, then follows OnStatUpdate and ignores
 * other stats. Each matching event replaces the running tween with one that writes the label
 * through Show. Injection must come before Awake, which throws otherwise.
 */
using System.Globalization;
using Engine.Core;
using Engine.Injection;
using Engine.Tweens;
using Engine.UI;

namespace Vellox;

/// <summary>A label that counts to the current total of one stat whenever it changes.</summary>
public sealed class StatDisplay : Component
{
    public UpgradeManager.UpgradeType statType;

    public Text? statValueText;

    public string statValueTextFormat = "{0}";

    public float animationDuration = 1f;

    public Ease animationEase = Ease.OutCubic;

    [Inject]
    private UpgradeManager? _upgradeManager = null;

    private int _value;
    private Tweener<int> _tween;

    /// <summary>The total the label is counting to (or shows).</summary>
    public int Value => _value;

    protected override void Awake()
    {
        var manager = _upgradeManager ?? throw new InvalidOperationException($"StatDisplay on '{Name}' was not injected.");
        manager.OnStatUpdate += OnStatUpdate;
        _value = manager.GetStatValue(statType);
        Show(_value);
    }

    private void OnStatUpdate(UpgradeManager.UpgradeType type, int total)
    {
        if (type != statType)
            return;
        _tween.Kill();
        // The count starts from the previous total, so _value is overwritten only afterwards.
        // After 100, an update to 150 and then 170 mid-count restarts at 150, whatever number the
        // label had reached.
        _tween = Tween.Virtual.Int(_value, total, animationDuration, Show).SetEase(animationEase).SetTarget(this);
        _value = total;
    }

    private void Show(int value)
    {
        if (statValueText is not null)
            statValueText.Content = string.Format(CultureInfo.CurrentCulture, statValueTextFormat, value);
    }
}
