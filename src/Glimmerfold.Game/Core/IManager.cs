namespace Glimmerfold.Game.Core;

/// <summary>What every manager answers whatever its type: whether a newer instance has taken its place.</summary>
internal interface IManager
{
    bool IsReplaced { get; }
}
