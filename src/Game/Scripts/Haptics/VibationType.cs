namespace Vellox;

/// <summary>The strength of a haptic pulse that buttons and toggles carry.</summary>
public enum VibationType
{
    None = 0,
    Light = 1,
    Medium = 2,
    Heavy = 3,
}
