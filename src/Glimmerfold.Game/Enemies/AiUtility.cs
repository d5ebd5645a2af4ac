using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Enemies;

/// <summary>One-call operations a designer wires to events: a stimulus's new reaction, an enemy's detection switched off.</summary>
public sealed class AiUtility : Component
{
    public AiState newStimulusState;

    public void ChangeStimulus(AiStimulus? stimulus) => stimulus?.ChangeReactionState(newStimulusState);

    public void DisableDetection(AiController? controller) => controller?.SetDetection(false);
}
