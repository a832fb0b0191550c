using Torqueline.Engine.Core;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Net.Chat;
using Torqueline.Net.Transport;
using Torqueline.Content.Scenes.Map;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>
/// A look at the chat on any map (launch option --chat-preview NAME): the player's chat connects to
/// the service as online play would, and a second client named NAME talks to them over it.
/// </summary>
public sealed class ChatPreview : Component
{
    public const string Option = "chat-preview";
    // The lobby's channel: the talker is in no room, and a room's channel admits only its members.
    const string Channel = Net.Wire.TextRules.LobbyChannel;

    /// <summary>The other talker's name, set by the launcher; null for normal play.</summary>
    public static string? Talker { get; set; }

    static readonly string[] Lines = { "anyone up for the runway?", "nice drift!", "gg" };

    public ChatPanel.Parts? chat;
    ChatClient? other;
    int said;

    protected override void Start()
    {
        if (chat is null || Talker is null) return;
        chat.Link.Connect(Data.GetPlayerStats().PlayerName ?? "", Channel);
        chat.Window.SetActive(true);
        var endpoint = OnlinePlatform.Current().Endpoint;
        other = new ChatClient(() => new UdpClientTransport(endpoint.Host, endpoint.ChatPort));
        other.Connected += () => other.Subscribe(Channel);
        other.Subscribed += channels => { foreach (var c in channels) other.Publish(c, ChatLinkJoined); };
        other.Connect(Game.Modes.Performance.DeviceInfo.Version, Talker);
        InvokeRepeating(Say, 1.5f, 1.2f, nameof(Say));
    }

    const string ChatLinkJoined = Game.Online.Chat.ChatLink.JoinedNotice;

    void Say()
    {
        if (other is not { IsConnected: true } || chat is null) return;
        if (said < Lines.Length) other.Publish(Channel, Lines[said]);
        else if (said == Lines.Length)
        {
            chat.Manager.chatBox!.text = "on my way";
            chat.Manager.SendMessage();
        }
        else CancelInvoke(nameof(Say));
        said++;
    }

    protected override void Update() => other?.Service();

    protected override void OnDestroy() => other?.Disconnect();
}
