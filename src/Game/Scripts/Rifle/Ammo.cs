namespace Vellox;

/// <summary>A rifle's magazine.</summary>
[Serializable]
public sealed class Ammo
{
    public int _maxCount = 5;
    public int _left;

    public event Action<int, int>? OnChanged;

    public int Left => _left;
    public int MaxCount => _maxCount;

    public void Reload()
    {
        _left = _maxCount;
        OnChanged?.Invoke(_maxCount, _maxCount);
    }

    /// <summary>Takes one cartridge; false (and no event) when the magazine is empty.</summary>
    public bool Shoot()
    {
        if (_left <= 0)
            return false;
        _left--;
        OnChanged?.Invoke(_left, _maxCount);
        return true;
    }

    /// <summary>Empties the magazine without telling anyone: the shown count stays until the next change.</summary>
    public void Clear() => _left = 0;
}
