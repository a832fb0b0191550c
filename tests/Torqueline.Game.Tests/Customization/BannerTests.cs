/*
 * Checks a player's banner: choosing pictures from the catalogue, the level text and scale, and
 * the card it builds when it is given no widgets. Make supplies the Pictures catalogue and a level
 * text, enough for the setter tests. The last test supplies only the catalogue and follows the
 * card through resizing, hiding and the destruction of its car.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Customization;

public sealed class BannerTests : ProfileTest
{
    /// <summary>
    /// Valid banner indices are 0 and 1, valid avatar indices 0 to 2; the rows below step just
    /// outside them.
    /// </summary>
    static readonly GameData Pictures = new() { banners = { "Banners/A", "Banners/B" }, avatars = { "Avatars/A", "Avatars/B", "Avatars/C" } };

    Banner Make() => new GameObject("Banner").AddComponent<Banner>(b =>
    {
        b.gameData = Pictures;
        b.levelText = new GameObject("Level").AddComponent<Text>();
    });

    [Theory]
    [InlineData("Banners/B", 1)]
    [InlineData("Banners/Z", 0)] // not in the catalogue: unchanged
    public void A_banner_picture_is_found_by_name(string picture, int index)
    {
        var b = Make();
        b.BannerSprite = picture;
        Assert.Equal(index, b.bannerIndex);
    }

    /// <summary>
    /// Index 3 equals the number of avatars and is already out of range. It and -1 are ignored, so
    /// the index keeps its initial 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void An_avatar_index_outside_the_catalogue_leaves_the_banner(int index, int expected)
    {
        var b = Make();
        b.AvatarIndex = index;
        Assert.Equal(expected, b.avatarIndex);
    }

    [Fact]
    public void The_level_text_and_scale_follow_the_setters()
    {
        var b = Make();
        b.Level = 7;
        b.Scale = 2f;
        Assert.Equal("Level: 7", b.levelText!.text);
        // A Scale of 2 becomes a local scale of 0.4, so the setter multiplies by 0.2.
        Assert.Equal(0.4f, b.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_banner_without_widgets_draws_its_own_card_over_the_car_and_follows_the_banner_size()
    {
        var camera = new GameObject("Camera").AddComponent<Torqueline.Engine.Rendering.Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 1, -10);
        var car = new GameObject("Car");
        var b = car.CreateChild("Banner", new System.Numerics.Vector3(0, 2, 0)).AddComponent<Banner>(x => x.gameData = Pictures);
        // The widgets exist as soon as AddComponent returns, which is why the setters below can be
        // used before the first step.
        Assert.NotNull(b.banner);
        Assert.NotNull(b.avatar);
        b.PlayerName = "Tester";
        b.Level = 7;
        b.BannerIndex = 1;
        Assert.Equal("Tester", b.nameText!.text);
        Assert.EndsWith("7", b.levelText!.text);
        Host.Step();
        var card = b.root!.GetComponent<RectTransform>()!;
        // The scale at the initial setting serves as the base, so the check tests the ratio and
        // not a fixed size.
        float normal = card.animationScale;
        var setting = Data.GetGameSetting();
        setting.bannerSize = 2f;
        Data.SetGameSetting(setting);
        Host.Step();
        Assert.Equal(2f * normal, card.animationScale, 3);

        // Hidden with the car's banner, and gone with the car.
        b.Hide();
        Assert.False(card.GameObject.ActiveSelf);
        Torqueline.Engine.Core.EngineObject.Destroy(car);
        // Destruction takes effect in the step; afterwards the card's GameObject converts to
        // false.
        Host.Step();
        Assert.False(card.GameObject);
    }
}
