namespace Glimmerfold.Game.Enemies;

/// <summary>What an enemy is doing; <see cref="Wander"/> and <see cref="Die"/> have no behaviour of their own.</summary>
public enum AiState
{
    Idle = 0,
    Wander = 1,
    Follow = 2,
    Flee = 3,
    Attack = 4,
    Die = 5,
}
