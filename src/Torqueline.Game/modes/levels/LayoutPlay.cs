using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Levels;

/// <summary>
/// Carries a layout choice from the menu into the next map: the map builds the chosen layout
/// once, around the car's spawn pose, so one layout fits every map. In an online room the room's
/// own layout is built instead, so every member drives the same one.
/// </summary>
public static class LayoutPlay
{
    public const string ToastTitle = "Level Layouts";

    /// <summary>Null: no layout asked for; false: the offline one; true: the online one (sent with the room its player creates).</summary>
    public static bool? Requested { get; set; }

    /// <summary>While in a room: reads the room's layout from its properties as they have arrived; null outside rooms.</summary>
    public static Func<RoomLayout.Received>? Room { get; private set; }

    static LayoutPlay() => StaticState.Register(() => { Requested = null; Room = null; });

    public static void JoinedRoom(Func<RoomLayout.Received> room)
    {
        Room = room;
        Requested = null;
    }

    public static void LeftRoom() => Room = null;

    /// <summary>Builds the requested layout with its loader at <paramref name="spawn"/>; returns the loader or null.</summary>
    public static LevelLoader? BuildAt(Transform? spawn)
    {
        var online = Requested;
        Requested = null;
        if (spawn is null) return null;
        if (Room is { } room)
        {
            // The room's table may still be arriving: the loader waits for the whole layout.
            var waiting = NewLoader(spawn);
            waiting.GameObject.AddComponent<RoomLayoutBuild>(b => b.source = room);
            return waiting;
        }
        // An online layout travels with the room its player creates; outside a room there is none to build.
        if (online != false) return null;
        var text = Preferences.GetString(ProfileKeys.OfflineLevel, "");
        if (text.Length == 0) return null;
        var loader = NewLoader(spawn);
        loader.CreateLevel(text);
        Log.Info($"Layout built with {loader.Transform.Children.Count} probes");
        return loader;
    }

    static LevelLoader NewLoader(Transform spawn)
    {
        var go = new GameObject("LevelLoader");
        go.Transform.SetPositionAndRotation(spawn.Position, Quaternion.CreateFromYawPitchRoll(spawn.EulerAngles.Y * MathF.PI / 180f, 0f, 0f));
        return go.AddComponent<LevelLoader>();
    }
}
