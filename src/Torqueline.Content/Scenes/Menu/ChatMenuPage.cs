using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Content.Scenes.Map;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The multiplayer page's chat: the players in the lobby talk on the default channel while the page is open.</summary>
internal sealed class ChatMenuPage : Component
{
    public PanelAlpha? page;
    public ChatPanel.Parts? chat;

    public static void AddTo(PanelAlpha page)
    {
        var parts = ChatPanel.Build(page, new Vector2(0, 0), new Vector2(1290, 170), new Vector2(480, 600), voice: false, hidden: true, open: false);
        // Above the room actions; the window opens over them from the Chat button.
        // Return on this page joins a room; the box is focused by clicking it.
        parts.Manager.returnFocuses = false;
        page.GameObject.AddComponent<ChatMenuPage>(c => { c.page = page; c.chat = parts; });
    }

    protected override void Update()
    {
        if (page is null || chat is null) return;
        bool shown = page.GameObject.ActiveInHierarchy && (page.GetComponent<Engine.UI.CanvasGroup>()?.alpha ?? 1f) > 0.5f;
        // Off the page the chat takes no keys (Return belongs to the other pages then).
        if (chat.Body.ActiveSelf != shown) chat.Body.SetActive(shown);
        if (!shown && UiEventSystem.Current.Focused == chat.Manager.chatBox) UiEventSystem.Current.Focus(null);
        if (shown && !chat.Link.IsConnected && chat.Link.chatClient is null)
            chat.Link.Connect(Data.GetPlayerStats().PlayerName ?? "", ChatLink.DefaultChannel);
    }
}
