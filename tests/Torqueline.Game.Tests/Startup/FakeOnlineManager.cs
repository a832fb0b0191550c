/*
 * Stands in for the online manager without a network: players are instantiated from local
 * templates, and each request is kept for a test to inspect. A test sets RoomGameType and Accepts
 * to steer the answers.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Startup;

/// <summary>An online manager that copies templates locally and records what it was asked.</summary>
public sealed class FakeOnlineManager : IOnlineManager
{
    public string? RoomGameType { get; set; }
    public List<(string path, Vector3 position, Quaternion rotation)> Created { get; } = new();
    public int Disconnects { get; private set; }

    public GameObject? NewPlayer(string resourcePath, Vector3 position, Quaternion rotation)
    {
        // Recorded before the template is loaded, so a path with no template still shows up here
        // although null is returned.
        Created.Add((resourcePath, position, rotation));
        var template = Resources.LoadTemplate(resourcePath);
        return template is null ? null : EngineObject.Instantiate(template, position, rotation);
    }

    public List<RoomInfo> Rooms { get; } = new();
    /// <summary>Whether room requests are accepted.</summary>
    public bool Accepts { get; set; } = true;

    public bool CreateRoom(RoomInfo roomInfo)
    {
        // Refused requests are recorded too; Accepts changes only the answer.
        Rooms.Add(roomInfo);
        return Accepts;
    }

    public void DisconnectServer() => Disconnects++;
}
