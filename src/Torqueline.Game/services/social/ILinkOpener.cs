namespace Torqueline.Game.Services.Social;

/// <summary>Opens a link outside the game, in the player's browser.</summary>
public interface ILinkOpener
{
    void Open(string url);
}
