using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Race;

/// <summary>A model to give one racer when the race scene starts.</summary>
public sealed class RacerVariant
{
    public Template? racerVariantTemplate;
    public RacerController? targetRacerController;
}
