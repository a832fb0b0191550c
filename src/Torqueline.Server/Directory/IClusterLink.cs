namespace Torqueline.Server.Directory;

/// <summary>What a server of a cluster asks the others through: room names are unique across all of them.</summary>
public interface IClusterLink
{
    /// <summary>Takes a room's name for <paramref name="server"/>; false when a room of another server has it.</summary>
    bool Reserve(string version, string name, string server);
}
