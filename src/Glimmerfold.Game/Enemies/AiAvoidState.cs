namespace Glimmerfold.Game.Enemies;

/// <summary>Which side a follower saw an obstacle on, while it steers away from it.</summary>
public enum AiAvoidState
{
    None = 0,
    Left = 1,
    Right = 2,
}
