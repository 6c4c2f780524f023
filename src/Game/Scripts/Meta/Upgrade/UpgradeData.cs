using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>The table of a levelled upgrade: value and price per level.</summary>
public sealed class UpgradeData : DataAsset
{
    public LevelData[] levelsData = [];

    /// <summary>The row of the level, the index clamped into the table; an empty table is an authoring error (a free row of 0).</summary>
    public LevelData GetLevelData(int level)
    {
        if (levelsData.Length == 0)
        {
            Log.Error($"Upgrade table {this} has no levels.");
            return new LevelData();
        }

        return levelsData[Math.Clamp(level, 0, levelsData.Length - 1)];
    }

    public void SetLevelData(LevelData[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        levelsData = array;
    }

    [Serializable]
    public sealed class LevelData
    {
        public float Value;
        public int Price;

        public LevelData()
        {
        }

        public LevelData(float value, int price)
        {
            Value = value;
            Price = price;
        }
    }
}
