using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;

namespace Vellox;

/// <summary>
/// A pop-up that shows how a stat total changed: the stat's icon, a count from the old total to the new, the size of
/// the change in the colour of a rise or a fall, and the matching arrow punched up or down; it hides itself after a delay.
/// </summary>
/// <remarks>Until the animated window exists, <see cref="window"/> is the object the pop-up shows and hides.</remarks>
public sealed class StatChangeEffect : Component
{
    public SceneObject? window;

    public Image? statIcon;

    public Text? statText;

    public Text? bonusText;

    public float statDuration = 1f;

    public Ease statEase = Ease.OutCubic;

    public Color growColor = new(0.3f, 0.9f, 0.3f);

    public Color lowerColor = new(0.95f, 0.25f, 0.2f);

    public Image? growArrowIcon;

    public Image? lowerArrowIcon;

    public string growFormat = "+{0}";

    public string lowerFormat = "-{0}";

    public Vector3 arrowPunch = new(0f, 0.1f, 0f);

    public float arrowPunchDuration = 0.5f;

    public float hideDelay = 2f;

    [Inject]
    private UpgradeManager? _upgradeManager = null;

    private readonly Dictionary<UpgradeManager.UpgradeType, int> _stats = [];
    private Sequence _animation;

    /// <summary>The asset path of the icon the pop-up shows, until images draw pictures.</summary>
    public string? ShownIcon { get; private set; }

    private UpgradeManager Manager => _upgradeManager ?? throw new InvalidOperationException($"StatChangeEffect on '{Name}' was not injected.");

    protected override void Start()
    {
        var manager = Manager;
        _stats[UpgradeManager.UpgradeType.Health] = manager.GetStatValue(UpgradeManager.UpgradeType.Health);
        _stats[UpgradeManager.UpgradeType.Damage] = manager.GetStatValue(UpgradeManager.UpgradeType.Damage);
        manager.OnStatUpdate += OnStatChanged;
        // Played from each total to itself, the damage replacing the health at once: one "+0" of the damage.
        PlayChange(UpgradeManager.UpgradeType.Health, _stats[UpgradeManager.UpgradeType.Health], _stats[UpgradeManager.UpgradeType.Health]);
        PlayChange(UpgradeManager.UpgradeType.Damage, _stats[UpgradeManager.UpgradeType.Damage], _stats[UpgradeManager.UpgradeType.Damage]);
    }

    public void OnStatChanged(UpgradeManager.UpgradeType type, int newValue)
    {
        var old = _stats.GetValueOrDefault(type);
        PlayChange(type, old, newValue);
        _stats[type] = newValue;
    }

    private void PlayChange(UpgradeManager.UpgradeType type, int oldValue, int newValue)
    {
        ShownIcon = Manager.GetStatIcon(type);
        var rise = newValue >= oldValue;
        var size = rise ? (long)newValue - oldValue : (long)oldValue - newValue;
        if (bonusText is not null)
            bonusText.Content = string.Format(CultureInfo.CurrentCulture, rise ? growFormat : lowerFormat, size);

        // Rewound first, so that a punched arrow is back in place before the next change moves it.
        _animation.Rewind();
        _animation.Kill();

        var arrow = rise ? growArrowIcon : lowerArrowIcon;
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendCallback(() =>
        {
            window?.SetActive(true);
            if (bonusText is not null)
                bonusText.Color = rise ? growColor : lowerColor;
            growArrowIcon?.SceneObject.SetActive(rise);
            lowerArrowIcon?.SceneObject.SetActive(!rise);
        });
        sequence.Append(Tween.Virtual.Int(oldValue, newValue, statDuration, ShowStat).SetEase(statEase));
        if (arrow is not null)
            sequence.Join(arrow.Transform.TweenPunchPosition(rise ? arrowPunch : -arrowPunch, arrowPunchDuration, 10, 1f));
        sequence.InsertCallback(hideDelay, () => window?.SetActive(false));
        _animation = sequence;
    }

    private void ShowStat(int value)
    {
        if (statText is not null)
            statText.Content = value.ToString(CultureInfo.CurrentCulture);
    }
}
