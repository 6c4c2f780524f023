namespace Vellox;

/// <summary>A list of sprite names; stored as <c>{"spriteNames":[...]}</c>.</summary>
[Serializable]
public sealed class SpriteListData
{
    public List<string> spriteNames = [];
}
