using Torqueline.Engine.Storage;

namespace Torqueline.Game.Services.Social;

/// <summary>
/// The links of the social channels. A deployment sets its own under the keys below; until then
/// they lead to the project's pages.
/// </summary>
public static class SocialLinks
{
    public const string InstagramKey = "LinkInstagram", DiscordKey = "LinkDiscord", YoutubeKey = "LinkYoutube";
    public const string DefaultInstagram = "https://www.instagram.com/torqueline.game/";
    public const string DefaultDiscord = "https://discord.gg/torqueline";
    public const string DefaultYoutube = "https://www.youtube.com/@torqueline";

    public static string Instagram => Get(InstagramKey, DefaultInstagram);
    public static string Discord => Get(DiscordKey, DefaultDiscord);
    public static string Youtube => Get(YoutubeKey, DefaultYoutube);

    static string Get(string key, string fallback) => Preferences.GetString(key, "") is { Length: > 0 } set ? set : fallback;
}
