using Engine.Core;
using Engine.Logging;

namespace Vellox;

/// <summary>
/// Where currency and trophy changes made for a reason are reported, before the amount changes. The analytics
/// helper listens here; until it does, the reports only reach the debug log.
/// </summary>
public static class CurrencyTransactions
{
    /// <summary>Raised with (source, amount, new total, currency name) in the current world.</summary>
    public static event Action<string, int, int, string>? OnTransaction
    {
        add => State.Listeners += value;
        remove => State.Listeners -= value;
    }

    public static void Report(string source, int amount, int total, string currency)
    {
        Log.Debug($"Currency transaction: {currency} {amount} ({source}), total {total}");
        State.Listeners?.Invoke(source, amount, total, currency);
    }

    private static TransactionState State =>
        (World.Current ?? throw new InvalidOperationException("Currency transactions belong to a world, and this flow has none."))
        .Services.GetOrAdd(static () => new TransactionState());

    private sealed class TransactionState
    {
        public Action<string, int, int, string>? Listeners;
    }
}
