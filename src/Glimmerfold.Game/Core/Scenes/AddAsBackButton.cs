using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Core.Scenes;

/// <summary>Registers its object's button for the back key while enabled; the newest registration is pressed first.</summary>
public sealed class AddAsBackButton : Component
{
    public Button? backBtn;

    // Only a component that pushed may pop: popping without a push would take another popup's button off the stack.
    private bool pushed;

    protected override void OnEnable()
    {
        backBtn = GetComponent<Button>();
        if (backBtn is null)
        {
            Log.Error("No back button at {0}", Name);
            return;
        }

        var game = GameManager.Instance;
        if (game is not null)
        {
            game.AddBackButton(backBtn);
            pushed = true;
        }
    }

    protected override void OnDisable()
    {
        if (!pushed)
        {
            return;
        }

        pushed = false;
        GameManager.Live?.RemoveBackButton(backBtn!);
    }
}
