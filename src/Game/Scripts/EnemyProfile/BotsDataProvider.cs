using Engine.Core;
using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>Holds the bots data of the game scene.</summary>
public sealed class BotsDataProvider : Component
{
    /// <summary>When left empty, the shipped bots data.</summary>
    public BotsData? m_botsData;

    public BotsData BotsData
    {
        get
        {
            if (m_botsData is not null)
                return m_botsData;
            m_botsData = Assets.Load<BotsData>(BotsData.DefaultPath);
            if (m_botsData is null)
            {
                Log.Error($"Bots data '{BotsData.DefaultPath}' is missing.");
                m_botsData = new BotsData();
            }

            return m_botsData;
        }
    }
}
