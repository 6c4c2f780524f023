namespace Vellox;

/// <summary>The ends of matches that progression follows; the match controller raises them.</summary>
public interface IMatchResults
{
    event Action? OnVictory;

    event Action? OnDefeat;
}
