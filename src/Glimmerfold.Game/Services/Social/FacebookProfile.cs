using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Game.Services.Social;

/// <summary>The signed-in player's id, name and picture; name and picture arrive after the login.</summary>
public sealed class FacebookProfile(string userId)
{
    private string userName = string.Empty;
    private Sprite? userPic;

    public string UserId { get; } = userId;

    public string UserName => userName;

    public Sprite? UserPic => userPic;

    public void SetName(string newName) => userName = newName ?? string.Empty;

    public void SetProfilePic(Sprite? newSprite) => userPic = newSprite;
}
