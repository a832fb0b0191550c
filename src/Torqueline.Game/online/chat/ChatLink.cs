using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Net.Chat;
using Torqueline.Net.Transport;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Game.Online.Chat;

/// <summary>
/// Connects the chat screen to the text-chat service once the player's online car is ready, joins the
/// room's channel, publishes the player's lines and hands received ones to <see cref="ChatManager"/>.
/// Coded voice on the same channel goes to <see cref="VoiceChatPlayback"/>.
/// </summary>
public sealed class ChatLink : Component
{
    public const string DefaultChannel = "World";
    public const string JoinedNotice = " Joined";

    /// <summary>The link that is connected now; the car's voice recorder sends through it.</summary>
    public static ChatLink? Active { get; private set; }

    static ChatLink() => StaticState.Register(() => Active = null);

    public string PlayerName = "";
    public ChatClient? chatClient;
    public string chatRoomName = DefaultChannel;
    public ChatManager? chatManager;
    public VoiceChatPlayback? voicePlayback;
    /// <summary>Shown once the link connects; the chat screen stays hidden in offline modes.</summary>
    public GameObject? chatScreenBody;
    /// <summary>The player's car that opened the connection.</summary>
    public GameObject? car;

    /// <summary>Where the client comes from; by default the game's online services (started on loopback when none is configured).</summary>
    public Func<ChatClient>? clientSource;
    /// <summary>The current room's name; by default the room client's.</summary>
    public Func<string?>? roomNameSource;

    public bool IsConnected => chatClient?.IsConnected == true;

    public static bool IsOnlineMode(Enums.ModType mode) =>
        mode is Enums.ModType.FreeOnline or Enums.ModType.StuntOnline or Enums.ModType.DriftOnline or Enums.ModType.RallyOnline;

    protected override void Awake()
    {
        chatManager ??= GetComponent<ChatManager>();
        voicePlayback ??= GetComponent<VoiceChatPlayback>();
    }

    protected override void OnEnable() => SceneCarLoader.onReadyCar += OnReadyCar;
    protected override void OnDisable() => SceneCarLoader.onReadyCar -= OnReadyCar;

    void OnReadyCar(GameObject car)
    {
        if (car.GetComponent<INetworkCar>() is not { } net || !IsOnlineMode(net.ModType)) return;
        this.car = car;
        Connect(Data.GetPlayerStats().PlayerName ?? "", (roomNameSource ?? DefaultRoomName)());
    }

    static string? DefaultRoomName() => World.Current.Services.Get<OnlinePlatform>()?.Rooms.CurrentRoom?.Name;

    static ChatClient DefaultClient()
    {
        var platform = OnlinePlatform.Current();
        platform.EnsureService();
        return platform.Chat;
    }

    /// <summary>Connects as <paramref name="playerName"/> and joins <paramref name="roomName"/> (the default channel when null or empty).</summary>
    public void Connect(string playerName, string? roomName)
    {
        if (chatClient is not null) return;
        PlayerName = playerName.Trim().Length > 0 ? playerName : "Player";
        chatRoomName = string.IsNullOrEmpty(roomName) ? DefaultChannel : roomName;
        var client = (clientSource ?? DefaultClient)();
        chatClient = client;
        client.Connected += OnConnected;
        client.Subscribed += OnSubscribed;
        client.MessagesReceived += OnMessages;
        client.VoiceReceived += OnVoice;
        client.Disconnected += OnDisconnected;
        Active = this;
        chatScreenBody?.SetActive(true);
        if (client.IsConnected) OnConnected();
        else client.Connect(DeviceInfo.Version, PlayerName);
    }

    void OnConnected()
    {
        chatClient?.Subscribe(chatRoomName);
        chatClient?.SetOnlineStatus(ChatClient.StatusOnline);
    }

    void OnSubscribed(string[] channels)
    {
        foreach (var ch in channels) chatClient?.Publish(ch, JoinedNotice);
    }

    void OnMessages(string channel, string[] senders, string[] texts)
    {
        if (channel != chatRoomName || chatManager is null) return;
        for (int i = 0; i < senders.Length && i < texts.Length; i++)
            chatManager.GetMessage(senders[i] + ":" + texts[i], Enums.MessageType.playerMessage);
    }

    void OnVoice(string channel, string sender, byte[] packet)
    {
        if (channel == chatRoomName) voicePlayback?.Receive(sender, packet);
    }

    void OnDisconnected(DisconnectCause cause, string reason)
    {
        if (cause != DisconnectCause.ClientRequest) Log.Warning($"chat connection lost: {reason}");
    }

    public void SendMessage(string message)
    {
        if (chatClient is { IsConnected: true } c) c.Publish(chatRoomName, message);
    }

    /// <summary>Sends one coded voice packet to the room's channel.</summary>
    public void SendVoice(ReadOnlySpan<byte> packet)
    {
        if (chatClient is { IsConnected: true } c) c.PublishVoice(chatRoomName, packet);
    }

    protected override void Update() => chatClient?.Service();

    protected override void OnDestroy()
    {
        if (Active == this) Active = null;
        var client = chatClient;
        if (client is null) return;
        chatClient = null;
        client.Connected -= OnConnected;
        client.Subscribed -= OnSubscribed;
        client.MessagesReceived -= OnMessages;
        client.VoiceReceived -= OnVoice;
        client.Disconnected -= OnDisconnected;
        // The connection lasts as long as the chat screen.
        client.Disconnect();
    }
}
