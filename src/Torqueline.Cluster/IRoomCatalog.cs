namespace Torqueline.Cluster;

/// <summary>
/// The cluster's lobby and room directory: which server hosts which room, and the room names and nicknames taken. Its state is what the
/// servers report, each report good for <see cref="CatalogBook.ReportLifetime"/>: a server that stops reporting
/// (it died) leaves the catalog by itself, and a catalog that lost its state (its silo died) asks for it again and is filled within a
/// report interval.
/// </summary>
[Alias("Torqueline.IRoomCatalog")]
public interface IRoomCatalog : IGrainWithIntegerKey
{
    /// <summary>Takes a server's report; answers with every server heard from lately unless the catalog is still at <paramref name="known"/>.</summary>
    [Alias("Exchange")] Task<CatalogView> Exchange(ServerReport report, long known);
    /// <summary>Takes a room name for a server a short while, until its reports list the room; false when another server has it.</summary>
    [Alias("Reserve")] Task<bool> Reserve(string version, string name, string server);
    /// <summary>Takes the first of the names no player of another server holds, for a player; its index, or -1.</summary>
    [Alias("ClaimName")] Task<int> ClaimName(string version, List<string> names, string player, string server);
}
