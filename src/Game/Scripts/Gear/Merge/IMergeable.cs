namespace Vellox.Gear.Merge;

/// <summary>Something that several copies of can merge into one better copy.</summary>
public interface IMergeable
{
    bool CanMerge(IMergeable anotherItem);

    /// <summary>This copy is kept and goes up a step.</summary>
    void MergeUp();

    /// <summary>This copy is consumed.</summary>
    void MergeDestroy();
}
