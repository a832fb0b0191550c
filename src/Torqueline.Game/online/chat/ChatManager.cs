using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online.Chat;

/// <summary>
/// The chat panel's list of messages (newest at the bottom, at most <see cref="maxMessages"/>), the input
/// box and its Return key, and the "ghost" line that shows the newest message for a few seconds.
/// </summary>
public sealed class ChatManager : Component
{
    public const float GhostSeconds = 3f;
    public const float RowHeight = 44f;

    public static int sendedMessageCounter;

    static ChatManager() => StaticState.Register(() => sendedMessageCounter = 0);

    public int maxMessages = 25;
    public int messageCharacterLimit = 120;
    public RectTransform? chatPanel;
    public Text? ghostChatText;
    public CanvasGroup? ghostGroup;
    public GameObject? textObject, otherPlayersMessageTextObject;
    public GameObject? chat;
    public InputField? chatBox;
    public ChatLink? chatLink;
    /// <summary>Return with an empty box focuses it; off where Return already belongs to a page's button.</summary>
    public bool returnFocuses = true;

    public bool messageIsMine;
    public bool isMessageFixed = true;
    public readonly List<ChatMessagesPrefab> messageList = new();

    protected override void Awake()
    {
        chatLink ??= GetComponent<ChatLink>();
        if (chatLink is not null) chatLink.chatManager ??= this;
    }

    protected override void Update()
    {
        var box = chatBox;
        if (box is not null) box.characterLimit = messageCharacterLimit;
        if (!isMessageFixed)
        {
            Invoke(FixPanel, 0.05f);
            isMessageFixed = true;
        }
        if (box is null || chatLink?.chatScreenBody is { ActiveSelf: false }) return;
        var input = InputState.Current;
        bool enter = input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter);
        if (!enter) return;
        if (box.text.Length > 0)
        {
            messageIsMine = true;
            chatLink?.SendMessage(box.text);
            box.text = "";
            sendedMessageCounter++;
        }
        else if (returnFocuses && !box.IsFocused)
        {
            // With the window closed, Return opens it first.
            if (chat is not null && !chat.ActiveSelf) chat.SetActive(true);
            if (box.IsActiveAndEnabled) UiEventSystem.Current.Focus(box);
        }
    }

    /// <summary>The send button: publishes whatever the box holds, even nothing.</summary>
    public void SendMessage()
    {
        messageIsMine = true;
        chatLink?.SendMessage(chatBox?.text ?? "");
        if (chatBox is not null) chatBox.text = "";
        sendedMessageCounter++;
    }

    public void GetMessage(string text, Enums.MessageType messageType)
    {
        while (messageList.Count > 0 && messageList.Count >= maxMessages)
        {
            var oldest = messageList[0];
            messageList.RemoveAt(0);
            if (oldest is not null) DestroyImmediate(oldest.GameObject);
        }
        var template = messageIsMine ? textObject : otherPlayersMessageTextObject;
        if (template is not null && chatPanel is not null)
        {
            var go = Instantiate(template, chatPanel.Transform);
            go.SetActive(true);
            var line = go.GetComponent<ChatMessagesPrefab>() ?? go.AddComponent<ChatMessagesPrefab>();
            if (line.messageTextPrefab is not null) line.messageTextPrefab.text = text;
            if (line.messageTime is not null) line.messageTime.text = Clock.UtcNow.ToString("HH:mm", CultureInfo.InvariantCulture);
            messageList.Add(line);
        }
        messageIsMine = false;
        isMessageFixed = false;
        Layout();

        if (ghostChatText is not null) ghostChatText.text = text;
        GhostChatActivate();
        CancelInvoke(nameof(GhostChatDisable));
        Invoke(GhostChatDisable, GhostSeconds, nameof(GhostChatDisable));
    }

    public void GhostChatActivate()
    {
        if (ghostGroup is not null) ghostGroup.alpha = 1f;
    }

    public void GhostChatDisable()
    {
        if (ghostGroup is not null) ghostGroup.alpha = 0f;
    }

    /// <summary>Switches the list off and on, so it is laid out again from its current lines.</summary>
    void FixPanel()
    {
        if (chatPanel is null) return;
        chatPanel.GameObject.SetActive(false);
        chatPanel.GameObject.SetActive(true);
        Layout();
    }

    /// <summary>Stacks the lines upwards from the bottom of the list; lines that no longer fit are hidden.</summary>
    void Layout()
    {
        if (chatPanel is null) return;
        float height = chatPanel.sizeDelta.Y;
        int fits = Math.Max(1, (int)(height / RowHeight));
        for (int i = messageList.Count - 1, row = 0; i >= 0; i--, row++)
        {
            var line = messageList[i];
            if (line is null) continue;
            var rt = line.GetComponent<RectTransform>();
            rt?.Place(new Vector2(0f, 1f), new Vector2(0f, -row * RowHeight), new Vector2(chatPanel.sizeDelta.X, RowHeight));
            line.GameObject.SetActive(row < fits);
        }
    }

    protected override void OnDestroy() => sendedMessageCounter = 0;
}
