using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>Shows or hides the pointer cursor when the scene starts.</summary>
public sealed class SetCursorTool : Component
{
    public bool setCursorActiveOnSceneStart = true;

    protected override void Start() => Input.CursorVisible = setCursorActiveOnSceneStart;
}
