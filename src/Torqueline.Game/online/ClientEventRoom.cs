using Torqueline.Net.Rooms;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Online;

/// <summary>The room an online event runs in, as the room client sees it.</summary>
public sealed class ClientEventRoom(RoomClient client) : IEventRoom
{
    /// <summary>The call that carries a result to the master client, on the sender's own car.</summary>
    public const string ScoreCall = "SetScoreMaster";

    static readonly IReadOnlyDictionary<string, object?> None = new Dictionary<string, object?>();

    public bool IsMaster => client.IsMasterClient;

    public string LocalNickname => client.LocalPlayer?.NickName ?? client.NickName;

    public IReadOnlyList<string> Players => client.CurrentRoom?.PlayerList.Select(p => p.NickName).ToList() ?? [];

    public IReadOnlyDictionary<string, object?> Properties => client.CurrentRoom?.CustomProperties ?? None;

    public void PushProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (client.CurrentRoom is not null) client.SetRoomProperties(changes);
    }

    public void SendScoreToMaster(string result)
    {
        if (client.CurrentRoom?.Views.Values.FirstOrDefault(v => v.IsMine) is { } own)
            client.Call(own, ScoreCall, CallTarget.MasterClient, result, LocalNickname);
    }

    public void HandOverMaster()
    {
        if (client.CurrentRoom?.PlayerList.FirstOrDefault(p => !p.IsLocal) is { } next) client.SetMasterClient(next);
    }
}
