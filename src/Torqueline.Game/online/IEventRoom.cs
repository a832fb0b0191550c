namespace Torqueline.Game.Online;

/// <summary>What an online event needs of the room: its players, its master, its shared properties and a way to reach the master.</summary>
public interface IEventRoom
{
    bool IsMaster { get; }
    string LocalNickname { get; }
    /// <summary>Nicknames in the room's player order.</summary>
    IReadOnlyList<string> Players { get; }
    /// <summary>The room's shared properties as last received.</summary>
    IReadOnlyDictionary<string, object?> Properties { get; }
    /// <summary>Sends these properties to the room (a null value removes the key).</summary>
    void PushProperties(IReadOnlyDictionary<string, object?> changes);
    /// <summary>Hands a result to the master client, which stores it under this player's name.</summary>
    void SendScoreToMaster(string result);
    /// <summary>The master tells the room whether a player's result was verified.</summary>
    void SendVerdict(ResultVerdict verdict) { }
    /// <summary>Makes the first other player of the list the master.</summary>
    void HandOverMaster();
}
