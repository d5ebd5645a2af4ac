using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>The aiming arrow of a drag-to-launch: turned to the aim, stretched with the force, shown while allowed.</summary>
public sealed class AimArrow : Component
{
    public Vector3 maxForce;
    public Vector3 newScale = new(1f, 1f, 1f);
    public bool canMakeVisible = true;

    private bool zeroMaxLogged;

    public void SetRotation(float newAngle) => Transform.LocalEulerAngles = new Vector3(0f, 0f, -newAngle);

    public void SetScale(Vector3 currForce)
    {
        if (maxForce.Y == 0f)
        {
            // Dividing by it would make the arrow endless; said once, since this is called every frame of a drag.
            if (!zeroMaxLogged)
            {
                zeroMaxLogged = true;
                Log.Error("AimArrow on {0}: maxForce.y is 0; the arrow keeps its length", GameObject.Path);
            }

            return;
        }

        newScale.Y = currForce.Y / maxForce.Y;
        Transform.LocalScale = newScale;
    }

    public void SetAimVisibility(bool isVisible)
    {
        if (!isVisible || canMakeVisible)
        {
            GameObject.SetActive(isVisible);
        }
    }

    public void SetCanMakeVisible(bool newCanVisible) => canMakeVisible = newCanVisible;
}
