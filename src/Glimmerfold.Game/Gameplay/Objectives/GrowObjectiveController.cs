/*
 * Compares the avatar's size with its own on contact and calls UpScale only when the avatar is
 * strictly larger. Start applies the same scale to the model, so the size seen matches the size
 * compared.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Gameplay.Objectives;

/// <summary>Grows an avatar that is already larger than it.</summary>
public sealed class GrowObjectiveController : ObjectiveController
{
    public Vector3 scale = Vector3.One;
    public Vector3 growRate = new(0.1f, 0.1f, 0.1f);

    public float TotalSize() => TotalSize(scale);

    /// <summary>
    /// Sums the axes: the default scale gives 3, so an avatar at 1 ties and stays, while 1.1 per
    /// axis gives 3.3 and grows.
    /// </summary>
    public float TotalSize(Vector3 target) => target.X + target.Y + target.Z;

    /// <summary>An avatar without a parent counts as smaller: there is nothing to compare.</summary>
    public override void OnPlayerCollide(GameObject player)
    {
        base.OnPlayerCollide(player);
        var avatar = player.Transform.Parent;
        if (avatar is not null && TotalSize(avatar.LocalScale) > TotalSize())
        {
            playerController?.UpScale(growRate);
            Log.Info("Grew");
        }
        else
        {
            Log.Info("Player smaller");
        }
    }

    protected override void Start()
    {
        base.Start();
        foreach (var piece in CurrActiveModel)
        {
            if (piece.IsAlive())
            {
                piece.Transform.LocalScale = scale;
            }
        }
    }
}
