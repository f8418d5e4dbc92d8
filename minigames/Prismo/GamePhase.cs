namespace Tellimo.Prismo;

/// <summary>Stages of a match by elapsed play time; each raises the speed, and Late widens the grid and the spacing.</summary>
public enum GamePhase
{
    Early = 0,
    Mid = 1,
    Late = 2,
    Endless = 3,
}
