namespace Tellimo.Shooter.Framework;

/// <summary>The match rules a session runs; the numbers travel in the session property "type".</summary>
public enum EGameplayType
{
    None = 0,
    Deathmatch = 1,
    Elimination = 2,
    BattleRoyale = 3,
}
