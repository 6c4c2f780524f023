/*
 * Both getters resolve on first use and cache the result in their public field, so an authored
 * value wins over the lookup; a missing Currency throws, whereas a missing economy table is logged
 * and replaced by defaults.
 */
using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>Hands out the soft currency and the economy table.</summary>
public sealed class CurrenciesManager : MonoSingleton<CurrenciesManager>
{
    public const string DefaultEconomyDataPath = "Progression/Currency/EconomyData";

    /// <summary>The money; when left empty, the <see cref="Currency"/> on this object or below it.</summary>
    public Currency? m_softCurrency;

    public EconomyData? m_economyData;

    public Currency SoftCurrency
    {
        get
        {
            // A destroyed Currency fails this test just as null does, so the search runs again
            // instead of handing out a dead component.
            if (m_softCurrency is { IsAlive: true })
                return m_softCurrency;
            m_softCurrency = GetComponentInChildren<Currency>(includeInactive: true)
                           ?? throw new InvalidOperationException($"CurrenciesManager on '{Name}' has no Currency.");
            return m_softCurrency;
        }
    }

    public EconomyData EconomyData
    {
        get
        {
            if (m_economyData is not null)
                return m_economyData;
            m_economyData = Assets.Load<EconomyData>(DefaultEconomyDataPath);
            if (m_economyData is null)
            {
                Log.Error($"Economy data '{DefaultEconomyDataPath}' is missing; the defaults stand in.");
                // Cached as well, so the failed load and its error are not repeated on the next
                // read.
                m_economyData = new EconomyData();
            }

            return m_economyData;
        }
    }
}
