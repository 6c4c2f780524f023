using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Vellox;

/// <summary>The button of one levelled upgrade: its level and price labels, and a press that names its upgrade.</summary>
/// <remarks>The clickable button itself waits for the UI toolkit; until then <see cref="Click"/> is the press.</remarks>
public sealed class UpgradeButton : Component
{
    public Text? levelText;

    public string levelTextFormat = "{0}";

    public Text? priceText;

    public string priceTextFormat = "{0}";

    public UpgradeManager.UpgradeType UpgradeTypeKey;

    public event Action<UpgradeManager.UpgradeType>? OnButtonPress;

    public void SetLevel(int level)
    {
        if (levelText is not null)
            levelText.Content = string.Format(CultureInfo.CurrentCulture, levelTextFormat, level);
    }

    public void SetPrice(int price)
    {
        if (priceText is not null)
            priceText.Content = string.Format(CultureInfo.CurrentCulture, priceTextFormat, price);
    }

    /// <summary>What a click does while the button is enabled.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled)
            OnButtonPress?.Invoke(UpgradeTypeKey);
    }

    public void PositiveFeedback()
    {
    }

    public void NegativeFeedback()
    {
    }
}
