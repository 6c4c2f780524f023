/*
 * Follows one Currency while enabled: OnEnable shows its amount at once and subscribes, and later
 * changes reach SetText, which writes the label directly or starts a count. Both paths keep
 * _oldAmount equal to the number on display, where the next count starts. Assign currency before
 * enabling, and keep it until disabling, because OnDisable unsubscribes from whatever the field
 * then holds.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Vellox;

/// <summary>The money label: counts up to a new amount and punches its icon when the change is animated.</summary>
public sealed class CurrencyUI : Component
{
    public Text? currencyText;
    public string currencyTextFormat = "{0}";
    public Currency? currency;
    public float textDuration = 1f;
    public Ease textEase = Ease.OutCubic;

    /// <summary>The currency icon; its transform is where flying icons land.</summary>
    public Image? icon;

    public Vector3 punchScale = new(0.1f, 0.1f, 0.1f);
    public float punchDuration = 0.5f;

    private Tweener<int> _textTween;
    private TweenHandle _punchTween;
    private int _oldAmount;

    /// <summary>The amount the label shows right now.</summary>
    public int ShownAmount => _oldAmount;

    public Transform? GetParticlePivot() => icon?.Transform;

    protected override void OnEnable()
    {
        if (currency is null)
            return;
        _oldAmount = currency.Value;
        Show(_oldAmount);
        currency.OnValueChanged += SetText;
    }

    protected override void OnDisable()
    {
        if (currency is not null)
            currency.OnValueChanged -= SetText;
    }

    private void SetText(int value, bool animated)
    {
        // Stopped where it stands, so a new change counts on from the shown number: at 130 on the
        // way from 100 to 200, a total of 250 counts from 130 to 250.
        _textTween.Kill(complete: false);
        // Completed rather than dropped, so the icon is back at its resting scale before another
        // punch starts from it.
        _punchTween.Kill(complete: true);
        if (!animated)
        {
            _oldAmount = value;
            Show(value);
            return;
        }

        if (icon is not null)
            _punchTween = icon.Transform.TweenPunchScale(punchScale, punchDuration, 10, 1f);
        _textTween = Tween.Virtual.Int(_oldAmount, value, textDuration, v =>
        {
            _oldAmount = v;
            Show(v);
        }).SetEase(textEase);
    }

    private void Show(int amount)
    {
        if (currencyText is null)
            return;
        var formatted = amount.ToString("#,0", FormatHelper.MoneyFormat);
        currencyText.Content = string.Format(CultureInfo.InvariantCulture, currencyTextFormat, formatted);
    }
}
