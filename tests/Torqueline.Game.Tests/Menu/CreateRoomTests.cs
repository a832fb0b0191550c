/*
 * Drives the room creation form without a menu scene or a network. Form builds the component with
 * its input fields, dropdown and buttons, and links it to a fake online manager that records the
 * requested rooms. The tests then call the form's own methods as the buttons would, and check the
 * room info, the recorded request, the button colours and the message.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Startup;

namespace Torqueline.Game.Tests.Menu;

public sealed class CreateRoomTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the recorded rooms start
    /// empty.
    /// </summary>
    readonly FakeOnlineManager online = new();

    /// <summary>
    /// The size is a dropdown index, not a player count.
    /// </summary>
    CreateRoom Form(string name = "Night run", string pass = "", int size = 0)
    {
        var form = new GameObject("CreateRoom").AddComponent<CreateRoom>(c =>
        {
            c.onlineManager = online;
            c.roomNameUI = new GameObject("Name").AddComponent<InputField>(f => f.text = name);
            c.roomPassUI = new GameObject("Pass").AddComponent<InputField>(f => f.text = pass);
            // Index i stands for i + 2 players, so index 0 sends 2 and index 6 sends 8.
            c.roomSizeUI = new GameObject("Size").AddComponent<Dropdown>(d => d.options.AddRange(new[] { "2", "3", "4", "5", "6", "7", "8" }));
            c.createButton = new GameObject("Create").AddComponent<Button>();
            c.messageText = new GameObject("Message").AddComponent<Text>();
            for (int i = 0; i < 4; i++) c.modButtonBack.Add(new GameObject("Mode" + i).AddComponent<Image>());
            for (int i = 0; i < 5; i++) c.mapButtonBack.Add(new GameObject("Map" + i).AddComponent<Image>());
        });
        form.roomSizeUI!.SetValueWithoutNotify(size);
        return form;
    }

    /// <summary>
    /// The modes are chosen in order and the last valid one wins: Stunt then Drift ends on Drift,
    /// and an unknown name after Drift changes nothing. The last number is the index of the
    /// highlighted map button.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Stunt" }, Enums.ModType.StuntOnline, Enums.MapType.City_Sky, 2)]
    [InlineData(new[] { "Stunt", "Drift" }, Enums.ModType.DriftOnline, Enums.MapType.City_Night, 0)]
    [InlineData(new[] { "Racing" }, Enums.ModType.RallyOnline, Enums.MapType.City_Night, 0)]
    [InlineData(new[] { "Drift", "Nonsense" }, Enums.ModType.DriftOnline, Enums.MapType.City_Night, 0)]
    public void Choosing_a_mode_sets_its_map_and_highlights_the_map_button(string[] modes, Enums.ModType mode, Enums.MapType map, int highlighted)
    {
        var form = Form();
        foreach (var m in modes) form.CurrentMod(m);
        Assert.Equal((mode, map), (form.roomInfo.gameType, form.roomInfo.mapType));
        Assert.Equal(highlighted, form.mapButtonBack.FindIndex(b => b.color == form.selectedButtonColor));
        Assert.All(form.mapButtonBack.Where((_, i) => i != highlighted), b => Assert.Equal(ColorF.White, b.color));
    }

    [Theory]
    [InlineData("", false, 0, 2)]
    [InlineData("s3cret", true, 6, 8)]
    public void Creating_sends_name_password_and_size(string pass, bool isPassword, int sizeIndex, int players)
    {
        // The spaces around the name must be gone from the request, while the password is sent as
        // typed.
        var form = Form(name: "  Night run ", pass: pass, size: sizeIndex);
        form.CurrentMap("Runway Map");
        form.CreateGame();
        var room = Assert.Single(online.Rooms);
        Assert.Equal(("Night run", isPassword, pass, players, Enums.MapType.Runway), (room.roomName, room.isPassword, room.password, room.maxPlayer, room.mapType));
        // After an accepted request the button stays off, so a second click cannot ask for another
        // room.
        Assert.False(form.createButton!.interactable);
    }

    [Fact]
    public void A_blank_name_is_refused_with_a_message_and_a_refused_request_can_be_retried()
    {
        // Spaces alone count as no name, and the form must stop before it reaches the online
        // manager.
        var form = Form(name: "   ");
        form.CreateGame();
        Assert.Empty(online.Rooms);
        Assert.Equal(CreateRoom.NoNameKey, form.messageText!.text);
        Assert.True(form.createButton!.interactable);

        online.Accepts = false;
        form.roomNameUI!.text = "Lobby";
        form.CreateGame();
        // The fake records a request even when it refuses it. A single entry therefore also shows
        // that the blank name sent nothing.
        Assert.Single(online.Rooms);
        Assert.Equal(CreateRoom.OfflineKey, form.messageText.text);
        Assert.True(form.createButton.interactable);
    }
}
