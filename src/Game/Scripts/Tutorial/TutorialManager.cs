using Engine.Core;

namespace Vellox;

/// <summary>The first-run tutorial; the match asks it whether the tutorial level is being played.</summary>
public sealed class TutorialManager : Component
{
    public bool IsTutorialLevel { get; set; }
}
