using Torqueline.Net.Wire;

namespace Torqueline.Server.Rooms;

/// <summary>
/// Nicknames are unique among the service's players of one game version, case aside, and also among the
/// members of a room (inactive slots keep theirs): a name already taken gets " (2)", " (3)"… Scores and
/// chat lines are keyed by name, so no two players may share one.
/// </summary>
sealed class NameRegistry
{
    readonly Dictionary<string, PeerState> byName = new(StringComparer.OrdinalIgnoreCase);

    static string Key(string version, string name) => version + "\u0001" + name;

    /// <summary>Gives <paramref name="p"/> the name it asked for, or the first free numbered form of it; returns the name given.</summary>
    public string Claim(PeerState p, string wanted, Room? room = null, RoomMember? self = null)
    {
        Release(p);
        bool Taken(string n) =>
            byName.ContainsKey(Key(p.Version, n))
            || (room is not null && room.Members.Values.Any(m => m != self && string.Equals(m.Nickname, n, StringComparison.OrdinalIgnoreCase)));
        string name = wanted;
        for (int k = 2; Taken(name); k++)
        {
            string suffix = $" ({k})";
            int keep = Math.Min(wanted.Length, NetLimits.MaxNicknameChars - suffix.Length);
            if (keep > 0 && char.IsHighSurrogate(wanted[keep - 1])) keep--;
            name = wanted[..keep].TrimEnd() + suffix;
        }
        p.Nickname = name;
        byName[Key(p.Version, name)] = p;
        return name;
    }

    public void Release(PeerState p)
    {
        if (p.Nickname.Length > 0 && byName.TryGetValue(Key(p.Version, p.Nickname), out var owner) && owner == p)
            byName.Remove(Key(p.Version, p.Nickname));
    }
}
