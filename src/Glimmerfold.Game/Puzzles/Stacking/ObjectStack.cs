/*
 * Moves one object so that it rests against another, offsetting it from the target's position by
 * half of each one's rendered bounds along every enabled axis.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Puzzles.Stacking;

/// <summary>Puts one object on top of another along the chosen axes, by the size each is drawn at.</summary>
public sealed class ObjectStack : Component
{
    public GameObject? targetObj;
    public GameObject? objToStack;

    /// <summary>Kept for the designer; placement reads the drawn sizes either way.</summary>
    public bool is3d = true;
    public bool stackX;
    public bool stackY = true;
    public bool stackZ;
    public bool upwardX = true;
    public bool upwardY = true;
    public bool upwardZ = true;

    public void StackObject(GameObject? target, GameObject? toStack)
    {
        // Both fields are overwritten before the mesh check, so a failed call still replaces them.
        targetObj = target;
        objToStack = toStack;
        var under = target.IsAlive() ? target!.GetComponent<MeshRenderer>() : null;
        var over = toStack.IsAlive() ? toStack!.GetComponent<MeshRenderer>() : null;
        // A null or dead object, or one without a MeshRenderer, ends here with nothing moved.
        if (under is null || over is null)
        {
            Log.Error("No mesh!");
            return;
        }

        var underSize = under.Bounds.Size;
        var overSize = over.Bounds.Size;
        // Starting from the target's position lines the object up with it on any axis left off.
        var at = target!.Transform.Position;
        if (stackX)
        {
            at.X += Shift(underSize.X, overSize.X, upwardX);
        }

        if (stackY)
        {
            at.Y += Shift(underSize.Y, overSize.Y, upwardY);
        }

        if (stackZ)
        {
            at.Z += Shift(underSize.Z, overSize.Z, upwardZ);
        }

        toStack!.Transform.Position = at;
    }

    /// <summary>
    /// Offset between centres: with sizes 2 and 1, upward gives 1 + 0.5 = 1.5, so the faces touch;
    /// otherwise 1 - 0.5 = 0.5, which puts both upper faces level.
    /// </summary>
    private static float Shift(float under, float over, bool upward) => (under / 2f) + ((upward ? 1f : -1f) * over / 2f);
}
