namespace Vellox;

/// <summary>The states of a match; the numbers are stored and compared, so they never change.</summary>
public enum GameState
{
    None = 0,
    Menu = 1,
    Idle = 2,
    Hiding = 3,
    Aiming = 4,
    PrepareAiming = 5,
    HittedEnemy = 6,
    Defeat = 7,
    Victory = 8,
    PrepareHiding = 9,
    HittedPlayer = 10,
}
