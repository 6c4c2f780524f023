using Engine.Core;

namespace Vellox;

/// <summary>The soft currency (money): one amount, stored under <see cref="saveKey"/> on every change.</summary>
public sealed class Currency : Component
{
    public const string DefaultSaveKey = "CurrencyKey";

    /// <summary>The name the currency's transactions carry.</summary>
    public const string TransactionName = "Money";

    public string saveKey = DefaultSaveKey;

    public int Value { get; private set; }

    /// <summary>Raised after every change with the new amount and whether the change should be animated.</summary>
    public event Action<int, bool>? OnValueChanged;

    /// <summary>Sets and stores the amount, even when it is unchanged, and announces it. Reports nothing to analytics.</summary>
    public void SetValue(int value, bool animated)
    {
        Value = value;
        LocalStorage.SetInt(saveKey, Value);
        OnValueChanged?.Invoke(Value, animated);
    }

    /// <summary>Adds (or, when negative, spends) an amount for a reason; the caller checks that a spend is affordable.</summary>
    public void Add(int value, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var total = unchecked(Value + value);
        CurrencyTransactions.Report(source, value, total, TransactionName);
        SetValue(total, true);
    }

    public void AddValue(int value, string source) => Add(value, source);

    protected override void Awake() => SetValue(LocalStorage.GetInt(saveKey, 0), false);
}
