/*
 * Records the player's answer in the game manager's rated flag and in the save data, then closes
 * the popup.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Menus;

/// <summary>The rating popup's three answers: 0 rate now (opens the store page), 1 later, 2 never.</summary>
public sealed class RatingController : Component
{
    public void RateGame(int rateState)
    {
        var game = GameManager.Instance;
        if (game is not null)
        {
            game.HasRated = GameManager.HasRatedFor(rateState);
        }

        if (rateState == 0)
        {
            GamePlatform.Links(Runtime).Open(Runtime, GameManager.googleGameLink);
        }

        // Saved for all answers, not just 0, and before the close request, so the choice is stored
        // before the popup goes.
        SaveManager.SaveData(rateState, SaveKeys.RateState);
        SceneController.Instance?.CloseSceneAsync(SceneNames.RatingPopup);
    }
}
