namespace Vellox;

/// <summary>The hit zone of one collider; a hit on the head is a headshot.</summary>
public enum BodyPart
{
    Head = 0,
    Body = 1,
    Hands = 2,
    Legs = 3,
}
