using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes;

/// <summary>Stands in while the game has no online play: every request is refused and says so.</summary>
public sealed class NoOnlineManager : IOnlineManager
{
    public const string Message = "Online play is not available";

    public static readonly NoOnlineManager Instance = new();

    public string? RoomGameType => null;

    public GameObject? NewPlayer(string resourcePath, Vector3 position, Quaternion rotation)
    {
        Log.Warning($"{Message}; no online car for '{resourcePath}'");
        return null;
    }

    public void DisconnectServer() { }
}
