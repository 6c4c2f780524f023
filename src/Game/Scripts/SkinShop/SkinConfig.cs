namespace Vellox;

/// <summary>A character look: which piece each slot wears. Slots it does not name keep what they wear.</summary>
public sealed class SkinConfig
{
    public SkinPiece[] pieces = [];
}

/// <summary>One slot of a look and the content path of the piece it wears; an empty path takes the slot's piece off.</summary>
public sealed class SkinPiece
{
    public string slot = "";
    public string piece = "";
}
