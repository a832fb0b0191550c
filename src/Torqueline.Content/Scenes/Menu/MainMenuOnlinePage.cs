/*
 * Assembles the multiplayer screen around a RoomList. Rooms come from OnlineManager and go in
 * through list.Rebuild, with Entry set as the factory for a room's card; the Join button on a card
 * calls ConnectRoom on that card's RoomInfos. JoinDialog adds a nested page whose JoinRoom
 * component receives the fields and is driven by the Join and Cancel buttons. The list must have
 * its content and factory set before the first Rebuild near the end of Build.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Online;
using Torqueline.Game.Modes.Hud;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The multiplayer page: the lobby's rooms, refresh, create, and the join dialog.</summary>
internal static class MainMenuOnlinePage
{
    /// <summary>
    /// EntrySpacing counts an entry and the gap after it, so 116 - 104 leaves 12 between cards.
    /// </summary>
    const float EntryHeight = 104f, EntrySpacing = 116f;

    public static PanelAlpha Build(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "Multiplayer");
        Heading(page, () => T("Multiplayer"), new Vector2(150, 150));
        var card = Card(page, "Rooms", TopLeft, new Vector2(150, 290), new Vector2(1100, 600));
        // The rooms scroll inside the card (wheel or drag); the list sizes the content to its entries.
        var scroll = UiBuilder.Widget<ScrollRect>(card, "Scroll", TopLeft, new Vector2(20, 20), new Vector2(1060, 560));
        scroll.vertical = true;
        scroll.drawBackground = false;
        scroll.scrollSensitivity = EntrySpacing;
        var content = UiBuilder.Node(scroll, "Entries", TopLeft, new Vector2(10, 10), new Vector2(1040, 560));
        scroll.content = content.GetComponent<RectTransform>();
        // Parented to the card and not to the scrolled content, so the message stays in the middle
        // whatever the scroll position.
        var status = Label(card, "", Center, Vector2.Zero, new Vector2(900, 60), 34, TextAnchor.MiddleCenter, UiTheme.TextDim);
        var list = card.GameObject.AddComponent<RoomList>(l =>
        {
            l.content = content.Transform;
            l.spacing = EntrySpacing;
            l.emptyText = status;
            l.createItem = Entry;
        });

        var side = Card(page, "Actions", TopLeft, new Vector2(1290, 290), new Vector2(480, 600));
        Label(side, () => T("Online"), TopLeft, new Vector2(40, 30), new Vector2(400, 60), 44);
        Label(side, () => T("Night City") + " · " + T("Terrain") + " · " + T("Runway") + " · " + T("Drift Sky"), TopLeft, new Vector2(40, 100), new Vector2(400, 80), 24, TextAnchor.UpperLeft, UiTheme.TextDim).wrap = true;
        Btn(side, () => T("Refresh"), TopLeft, new Vector2(40, 196), new Vector2(400, 84), () =>
        {
            // Redraws from the manager's Rooms; without a manager the list stays as it is.
            if (OnlineManager.Instance is { } m) list.Rebuild(m.Rooms);
        }, Key.R);
        Btn(side, () => T("Create Room"), TopLeft, new Vector2(40, 296), new Vector2(400, 84), () =>
        {
            // The create page is opened before Open is called on its CreateRoom. The ?. chain
            // skips that call if the panel or the component is missing.
            MenuUIManager.PanelClose(ui.multiPlayerPanel);
            MenuUIManager.PanelOpen(ui.multiPlayerCreatePanel);
            ui.multiPlayerCreatePanel?.GetComponent<CreateRoom>()?.Open();
        }, Key.C, accent: true);
        Btn(side, () => T("Cancel"), BottomLeft, new Vector2(40, -40), new Vector2(400, 90), () =>
        {
            // Leaving this way also drops the connection, before the main menu comes back.
            OnlineManager.Instance?.DisconnectServer();
            ui.MainButton();
        }, Key.Backspace);

        // The arrow keys scroll the list too.
        Btn(side, "▲", TopLeft, new Vector2(40, 396), new Vector2(190, 60), () => scroll.ScrollBy(new Vector2(0, EntrySpacing)), Key.Up, font: 30);
        Btn(side, "▼", TopLeft, new Vector2(250, 396), new Vector2(190, 60), () => scroll.ScrollBy(new Vector2(0, -EntrySpacing)), Key.Down, font: 30);

        JoinDialog(page);
        // The first fill uses an empty list when there is no manager, so the page can still be
        // built.
        list.Rebuild(OnlineManager.Instance?.Rooms ?? []);
        ChatMenuPage.AddTo(page);
        return page;
    }

    /// <summary>
    /// Builds the card for one room and returns its RoomInfos, which holds the texts and images to
    /// fill in; the texts start empty. parent must carry a RectTransform, since the card is
    /// attached to it.
    /// </summary>
    static RoomInfos Entry(Transform parent)
    {
        var host = parent.GameObject.GetComponent<RectTransform>()!;
        var entry = Card(host, "Room", TopLeft, Vector2.Zero, new Vector2(1040, EntryHeight), 16);
        entry.color = UiTheme.ControlTop;
        var picture = Bar(entry, "Map", MiddleLeft, new Vector2(12, 0), new Vector2(150, 80), ColorF.White, 10);
        var name = Label(entry, "", TopLeft, new Vector2(184, 8), new Vector2(520, 44), 34);
        var description = Label(entry, "", TopLeft, new Vector2(184, 50), new Vector2(560, 50), 20, TextAnchor.UpperLeft, UiTheme.TextDim);
        var players = Label(entry, "", MiddleRight, new Vector2(-200, 0), new Vector2(120, 50), 32, TextAnchor.MiddleRight);
        // The caption is a child of this badge, so switching lockImage on or off takes both with
        // it.
        var locked = Bar(entry, "Lock", MiddleRight, new Vector2(-336, 0), new Vector2(150, 40), UiTheme.AccentDark, 20);
        Label(locked, () => T("Password"), Center, Vector2.Zero, new Vector2(150, 40), 20, TextAnchor.MiddleCenter);
        // The Join button is built first and captures this variable; until the component is
        // assigned below, a click does nothing.
        RoomInfos? infos = null;
        Btn(entry, () => T("Join"), MiddleRight, new Vector2(-12, 0), new Vector2(170, 76), () => infos?.ConnectRoom(), accent: true, font: 28);
        infos = entry.GameObject.AddComponent<RoomInfos>(r =>
        {
            r.city = MainMenuPictures.Map("city");
            r.sky = MainMenuPictures.Map("sky");
            r.runway = MainMenuPictures.Map("runway");
            r.driftSky = MainMenuPictures.Map("driftSky");
            r.terrain = MainMenuPictures.Map("terrain");
            r.roomNameText = name;
            r.playerNumber = players;
            r.description = description;
            r.roomImage = picture;
            r.lockImage = locked.GameObject;
        });
        return infos;
    }

    /// <summary>
    /// Returns nothing, as the JoinRoom component added to the dialog holds the references it
    /// needs, including the dialog's own panel.
    /// </summary>
    static void JoinDialog(Component parent)
    {
        var dialog = Page(parent, "JoinRoom");
        // The shade takes raycasts so that clicks beside the dialog do not reach the room list
        // behind it.
        Fill(dialog, "Shade", new ColorF(0, 0, 0, 0.6f)).raycastTarget = true;
        var card = Card(dialog, "Dialog", Center, Vector2.Zero, new Vector2(760, 620));
        Label(card, () => T("Join Room"), TopLeft, new Vector2(40, 28), new Vector2(680, 56), 42);
        var name = Label(card, "", TopLeft, new Vector2(40, 100), new Vector2(680, 50), 36, TextAnchor.MiddleLeft, UiTheme.Accent);
        Label(card, () => T("Players"), TopLeft, new Vector2(40, 160), new Vector2(300, 40), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var size = Label(card, "", TopLeft, new Vector2(360, 160), new Vector2(360, 40), 28);
        Label(card, () => T("Game Type"), TopLeft, new Vector2(40, 205), new Vector2(300, 40), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var mode = Label(card, "", TopLeft, new Vector2(360, 205), new Vector2(360, 40), 28);
        Label(card, () => T("Map"), TopLeft, new Vector2(40, 250), new Vector2(300, 40), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var map = Label(card, "", TopLeft, new Vector2(360, 250), new Vector2(360, 40), 28);
        // Caption and field share one node, handed to JoinRoom as passwordBox, so both can be
        // shown or hidden together.
        var passBox = UiBuilder.Node(card, "PasswordBox", TopLeft, new Vector2(40, 300), new Vector2(680, 110));
        Label(passBox.GetComponent<RectTransform>()!, () => T("Password"), TopLeft, Vector2.Zero, new Vector2(680, 34), 24, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var pass = UiBuilder.Widget<InputField>(passBox.GetComponent<RectTransform>()!, "Password", TopLeft, new Vector2(0, 38), new Vector2(680, 72));
        // Same limit as the password field of the room creation form; a lower one here would keep
        // longer passwords from being typed in.
        pass.characterLimit = 16;
        pass.fontSize = 34;
        // Null until the end of the method; the Join and Cancel handlers capture it and do nothing
        // before then.
        JoinRoom? screen = null;
        var message = Label(card, "", TopLeft, new Vector2(40, 420), new Vector2(680, 44), 28, TextAnchor.MiddleLeft, ColorF.FromHex("#FF6B5A"));
        var join = Btn(card, () => T("Join"), BottomRight, new Vector2(-40, -34), new Vector2(300, 88), () => screen?.Join(), Key.Return, accent: true);
        Btn(card, () => T("Cancel"), BottomLeft, new Vector2(40, -34), new Vector2(300, 88), () => screen?.Close(), Key.Escape);
        screen = dialog.GameObject.AddComponent<JoinRoom>(j =>
        {
            j.roomName = name;
            j.roomSize = size;
            j.gameType = mode;
            j.mapType = map;
            j.pass = pass;
            j.passwordBox = passBox;
            j.panelAlpha = dialog;
            j.joinButton = join;
            j.messageText = message;
        });
    }
}
