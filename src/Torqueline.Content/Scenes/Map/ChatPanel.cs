using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Content.Scenes.Tools;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Content.Scenes.Map;

/// <summary>
/// The chat screen: a "Chat" button that opens the chat window (message list, input box, send, and on
/// maps the push-to-talk button), and the ghost line that flashes the newest message.
/// </summary>
public static class ChatPanel
{
    static readonly Vector2 TL = new(0, 0), TR = new(1, 0), BL = new(0, 1), BR = new(1, 1);

    public sealed record Parts(ChatManager Manager, ChatLink Link, GameObject Body, GameObject Window);

    /// <summary>
    /// Builds the chat screen at <paramref name="position"/> of <paramref name="parent"/>. With
    /// <paramref name="hidden"/> nothing shows until the link connects (offline maps never show it).
    /// While the body is hidden the chat takes no keys.
    /// </summary>
    public static Parts Build(Component parent, Vector2 anchor, Vector2 position, Vector2 windowSize, bool voice, bool hidden, bool open)
    {
        var root = UiBuilder.Node(parent, "ChatScreen", anchor, position, new Vector2(windowSize.X, windowSize.Y + 84));
        var body = UiBuilder.Node(root.GetComponent<RectTransform>()!, "Body", TL, Vector2.Zero, new Vector2(windowSize.X, windowSize.Y + 84));
        body.GetComponent<RectTransform>()!.Stretch();
        var bodyRect = body.GetComponent<RectTransform>()!;

        GameObject? window = null;
        var toggle = Translated(UiBuilder.Button(bodyRect, "", TL, Vector2.Zero, new Vector2(170, 64), () => window?.SetActive(!window.ActiveSelf), 28), "Chat");
        toggle.topColor = UiTheme.ControlTop; toggle.bottomColor = UiTheme.ControlBottom;

        // The ghost line: the newest message for a few seconds, beside the button.
        var ghostNode = UiBuilder.Node(bodyRect, "GhostChat", TL, new Vector2(186, 0), new Vector2(windowSize.X - 186, 64));
        var ghostGroup = ghostNode.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = g.blocksRaycasts = false; });
        var ghost = UiBuilder.Label(ghostNode.GetComponent<RectTransform>()!, "", TL, Vector2.Zero, new Vector2(windowSize.X - 186, 64), 28);
        ghost.GetComponent<RectTransform>()!.Stretch();
        ghost.outlineColor = new ColorF(0, 0, 0, 0.8f);

        var panel = UiBuilder.Panel(bodyRect, "ChatWindow", TL, new Vector2(0, 84), windowSize, 20);
        panel.raycastTarget = true;
        window = panel.GameObject;
        float listHeight = windowSize.Y - 24 - 76 - (voice ? 76 : 0) - 12;
        var list = UiBuilder.Node(panel, "Messages", TL, new Vector2(18, 12), new Vector2(windowSize.X - 36, listHeight)).GetComponent<RectTransform>()!;

        var box = UiBuilder.Widget<InputField>(panel, "ChatBox", BL, new Vector2(18, -12 - (voice ? 76 : 0)), new Vector2(windowSize.X - 36 - 166, 64));
        box.fontSize = 28;
        box.placeholder = Localize.Text("Type a message");
        LocalizationPlaceholder.Attach(box, "Type a message");

        ChatManager? manager = null;
        ChatLink? link = null;
        var send = Translated(UiBuilder.Button(panel, "", BR, new Vector2(-18, -12 - (voice ? 76 : 0)), new Vector2(150, 64), () => manager?.SendMessage(), 28), "Send");
        send.topColor = UiTheme.Accent; send.bottomColor = UiTheme.AccentDark;

        if (voice)
        {
            var talk = UiBuilder.Button(panel, "", BL, new Vector2(18, -12), new Vector2(windowSize.X - 36, 64), null, 26);
            talk.onPointerDown.AddListener(() => InputUI.Instance?.PushToTalkButtonDown());
            talk.onPointerUp.AddListener(() => InputUI.Instance?.PushToTalkButtonUp());
            talk.GameObject.AddComponent<ChatVoiceButton>(v =>
            {
                v.button = talk;
                v.label = talk.GetComponentInChildren<Text>();
                v.recorder = () => link?.car?.GetComponent<VoiceRecorder>();
            });
        }

        var mine = MessageTemplate("ChatMessageMine", windowSize.X - 36, ColorF.FromHex("#FFB37A"));
        var others = MessageTemplate("ChatMessageOther", windowSize.X - 36, UiTheme.Text);

        link = root.AddComponent<ChatLink>(l => l.chatScreenBody = body);
        root.AddComponent<VoiceChatPlayback>();
        manager = root.AddComponent<ChatManager>(m =>
        {
            m.chatPanel = list;
            m.ghostChatText = ghost;
            m.ghostGroup = ghostGroup;
            m.textObject = mine;
            m.otherPlayersMessageTextObject = others;
            m.chat = window;
            m.chatBox = box;
            m.chatLink = link;
        });
        link.chatManager = manager;
        link.voicePlayback = root.GetComponent<VoiceChatPlayback>();
        window.SetActive(open);
        if (hidden) body.SetActive(false);
        return new Parts(manager, link, body, window);
    }

    /// <summary>A button showing the text of <paramref name="key"/> at once (the table may not be loaded yet) and following the language.</summary>
    static Button Translated(Button button, string key)
    {
        if (button.GetComponentInChildren<Text>() is { } t) t.text = Localize.Text(key);
        return DrivingHud.Translated(button, key);
    }

    /// <summary>
    /// A map's chat screen: top left, beside the flip and rescue buttons and under the menu button,
    /// shown once an online car connects it. Its window fades as the HUD's chat panel.
    /// </summary>
    public static Parts ForMap(GameUiManager? ui = null)
    {
        var parts = Build(UiBuilder.Canvas("Chat", 10), TL, new Vector2(240, 222), new Vector2(640, 560), voice: true, hidden: true, open: false);
        if (ui is not null)
        {
            // Not the mode table's chatObj and chatButton: its free-online row would hide the chat in
            // free-roam rooms, where players talk (and the missions count chat lines).
            parts.Window.AddComponent<CanvasGroup>();
            ui.chat = parts.Window.AddComponent<Torqueline.Game.Modes.Hud.PanelAlpha>();
            // The chat button and window would stand over the podium in the finish show.
            ui.hiddenDuringShow.Add(parts.Body);
        }
        if (ChatPreview.Talker is not null) parts.Manager.GameObject.AddComponent<ChatPreview>(p => p.chat = parts);
        return parts;
    }

    /// <summary>One line: the time on the left in a dim colour, the message after it in <paramref name="color"/>.</summary>
    static GameObject MessageTemplate(string name, float width, ColorF color) => TemplateBuilder.Build(name, root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Place(BL, Vector2.Zero, new Vector2(width, ChatManager.RowHeight));
        var time = UiBuilder.Label(rt, "", TL, new Vector2(0, 0), new Vector2(78, ChatManager.RowHeight), 22);
        time.color = UiTheme.TextDim;
        var text = UiBuilder.Label(rt, "", TL, new Vector2(82, 0), new Vector2(width - 82, ChatManager.RowHeight), 27);
        text.color = color;
        root.AddComponent<ChatMessagesPrefab>(p => { p.messageTextPrefab = text; p.messageTime = time; });
    });
}
