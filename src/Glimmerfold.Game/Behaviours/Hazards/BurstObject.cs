using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>Puts a burst effect's pieces back after a while and hides it, ready to burst again.</summary>
public sealed class BurstObject : Component
{
    public GameObject? mainBurstObject;
    public List<GameObject?> particleObjects = [];
    public Vector3 resetPosition;

    public void ResetObjects(float delay) => StartSequence(ResetCR(delay));

    private IEnumerator<Wait> ResetCR(float delay)
    {
        yield return Wait.Seconds(delay);
        foreach (var piece in particleObjects)
        {
            if (piece is { IsDestroyed: false })
            {
                piece.Transform.LocalPosition = resetPosition;
            }
        }

        mainBurstObject?.SetActive(false);
    }
}
