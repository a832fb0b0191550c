namespace Torqueline.Server.Directory;

/// <summary>What a server of a cluster asks the others through: room names and nicknames are unique across all of them.</summary>
public interface IClusterLink
{
    /// <summary>Takes a room's name for <paramref name="server"/>; false when a room of another server has it.</summary>
    bool Reserve(string version, string name, string server);

    /// <summary>Takes the first of <paramref name="names"/> no other player of the cluster holds, for <paramref name="player"/>
    /// (its chat ticket: the same player moving between servers keeps its name). Its index; -1 when all are taken,
    /// null when the cluster cannot be asked (names are then this server's alone).</summary>
    int? ClaimName(string version, IReadOnlyList<string> names, string player, string server);
}
