namespace Vellox.Gear.Merge;

/// <summary>
/// One merge step: the kept item goes up, then each consumed item is destroyed in order, then <see cref="OnMerge"/>.
/// It checks nothing: the caller has made sure the items may merge and are distinct.
/// </summary>
public class MergeController<T>
    where T : IMergeable
{
    public event Action<T, T[]>? OnMerge;

    public virtual void Merge(T mergeUp, T[] mergeDestroy)
    {
        ArgumentNullException.ThrowIfNull(mergeUp);
        ArgumentNullException.ThrowIfNull(mergeDestroy);
        MergeUp(mergeUp);
        foreach (var item in mergeDestroy)
            MergeDestroy(item);
        OnMerge?.Invoke(mergeUp, mergeDestroy);
    }

    public virtual void MergeUp(T mergeableItem) => mergeableItem.MergeUp();

    public virtual void MergeDestroy(T mergeableItem) => mergeableItem.MergeDestroy();
}

/// <summary>Merges owned gear: consumed items also leave the inventory.</summary>
public sealed class GearMergeController : MergeController<GearData>
{
    private readonly GearDatabase _gearDatabase;

    public GearMergeController(GearDatabase gearDatabase)
    {
        ArgumentNullException.ThrowIfNull(gearDatabase);
        _gearDatabase = gearDatabase;
    }

    public override void MergeDestroy(GearData mergeableItem)
    {
        base.MergeDestroy(mergeableItem);
        _gearDatabase.RemoveGear(mergeableItem);
    }
}
