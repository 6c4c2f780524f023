using Engine.Core;

namespace Vellox;

/// <summary>An opponent's vision camera.</summary>
public sealed class BotVisionCamera : Component
{
}
