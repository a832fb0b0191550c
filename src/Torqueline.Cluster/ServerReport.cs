namespace Torqueline.Cluster;

/// <summary>What one server tells the cluster twice a second: where clients reach it, its load and the rooms it lists.</summary>
[GenerateSerializer, Alias("Torqueline.ServerReport")]
public sealed class ServerReport
{
    [Id(0)] public string Id { get; set; } = "";
    /// <summary>The address clients are redirected to, and its first room loop's port.</summary>
    [Id(1)] public string Host { get; set; } = "";
    [Id(2)] public int Port { get; set; }
    [Id(3)] public int Players { get; set; }
    [Id(4)] public List<RoomReport> Rooms { get; set; } = new();
    /// <summary>Its silo: once Orleans declares that silo dead, its rooms leave the catalog.</summary>
    [Id(5)] public string Silo { get; set; } = "";
    /// <summary>The nicknames its players hold.</summary>
    [Id(6)] public List<NameReport> Names { get; set; } = new();
}

/// <summary>A nickname in use, and the player holding it (its chat ticket, the same on every server it moves to).</summary>
[GenerateSerializer, Alias("Torqueline.NameReport")]
public sealed record NameReport([property: Id(0)] string Version, [property: Id(1)] string Name, [property: Id(2)] string Player);

/// <summary>A room as the lobby lists it; its listed properties in the wire's table format.</summary>
[GenerateSerializer, Alias("Torqueline.RoomReport")]
public sealed class RoomReport
{
    [Id(0)] public string Version { get; set; } = "";
    [Id(1)] public string Name { get; set; } = "";
    [Id(2)] public int Players { get; set; }
    [Id(3)] public int MaxPlayers { get; set; }
    [Id(4)] public bool IsOpen { get; set; }
    [Id(5)] public bool HasPassword { get; set; }
    [Id(6)] public bool IsVisible { get; set; }
    [Id(7)] public byte[] Listed { get; set; } = [];
}
