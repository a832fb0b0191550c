using Torqueline.Game.Modes.Replays;

namespace Torqueline.Game.Tests.Replays;

public sealed class PicturesFolderTests
{
    const string Dirs = "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n";

    [Theory]
    // The variable wins; then the user-dirs line, with $HOME put in; then the system's folder; then the profile.
    [InlineData("/pics", "/home/a", Dirs, null, "/prof", "/pics")]
    [InlineData(null, "/home/a", Dirs, null, "/prof", "/home/a/Bilder")]
    [InlineData("", "/home/a", "XDG_PICTURES_DIR=\"/mnt/photos\"", null, "/prof", "/mnt/photos")]
    // A relative variable is no folder; the home folder itself means the desktop has none.
    [InlineData("pics", "/home/a", "XDG_PICTURES_DIR=\"$HOME/\"", null, "/prof", "/prof")]
    [InlineData(null, "/home/a", null, "/Users/a/Pictures", "/prof", "/Users/a/Pictures")]
    [InlineData(null, "/home/a", "XDG_MUSIC_DIR=\"$HOME/Music\"", null, null, null)]
    public void Photos_go_to_the_desktops_pictures_folder_else_the_profile_folder(string? variable, string home, string? dirs, string? system, string? profile, string? expected) =>
        Assert.Equal(expected, PicturesFolder.Resolve(variable, home, dirs, system, profile));

    [Fact]
    public void A_photo_is_named_after_the_map_and_the_time() =>
        Assert.Equal("Torqueline-Drift_Day-20261225-173005.png", PicturesFolder.FileName("Drift_Day", new DateTime(2026, 12, 25, 17, 30, 5)));
}
