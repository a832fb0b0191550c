using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Online.Chat;

/// <summary>One line of the chat panel: the message and the time it arrived.</summary>
public sealed class ChatMessagesPrefab : Component
{
    public Text? messageTextPrefab;
    public Text? messageTime;
}
