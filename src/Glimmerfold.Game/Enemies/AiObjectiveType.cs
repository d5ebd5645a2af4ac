namespace Glimmerfold.Game.Enemies;

/// <summary>How the scene's count of live enemies decides a run.</summary>
public enum AiObjectiveType
{
    None = 0,
    Save = 1,
    Elimination = 2,
    ScoreElimination = 3,
}
