namespace Torqueline.Cluster;

/// <summary>What one server tells the cluster twice a second: where clients reach it and its load, and its rooms and
/// nicknames only when they changed since its last report (null: as before), so a quiet cluster sends next to nothing.</summary>
[GenerateSerializer, Immutable, Alias("Torqueline.ServerReport")]
public sealed class ServerReport
{
    [Id(0)] public string Id { get; set; } = "";
    /// <summary>The address clients are redirected to, and its first room loop's port.</summary>
    [Id(1)] public string Host { get; set; } = "";
    [Id(2)] public int Port { get; set; }
    [Id(3)] public int Players { get; set; }
    /// <summary>The rooms it lists; null when they are the ones it reported last.</summary>
    [Id(4)] public List<RoomReport>? Rooms { get; set; }
    /// <summary>Its silo: once Orleans declares that silo dead, its rooms leave the catalog.</summary>
    [Id(5)] public string Silo { get; set; } = "";
    /// <summary>The nicknames its players hold; null when unchanged.</summary>
    [Id(6)] public List<NameReport>? Names { get; set; }
}

/// <summary>A server as the lobby needs it: where it is, its load and its rooms (its players' names stay in the catalog).</summary>
[GenerateSerializer, Immutable, Alias("Torqueline.ServerListing")]
public sealed record ServerListing([property: Id(0)] string Id, [property: Id(1)] string Host, [property: Id(2)] int Port,
    [property: Id(3)] int Players, [property: Id(4)] List<RoomReport> Rooms, [property: Id(5)] string Silo);

/// <summary>The catalog's answer to a report. <see cref="Servers"/> is null when the catalog is still at the version the
/// server last saw; <see cref="Resend"/> asks for the rooms and names again (the catalog lost them, or never had them).</summary>
[GenerateSerializer, Immutable, Alias("Torqueline.CatalogView")]
public sealed record CatalogView([property: Id(0)] long Version, [property: Id(1)] List<ServerListing>? Servers, [property: Id(2)] bool Resend);

/// <summary>A nickname in use, and the player holding it (its chat ticket, the same on every server it moves to).</summary>
[GenerateSerializer, Immutable, Alias("Torqueline.NameReport")]
public sealed record NameReport([property: Id(0)] string Version, [property: Id(1)] string Name, [property: Id(2)] string Player);

/// <summary>A room as the lobby lists it; its listed properties in the wire's table format.</summary>
[GenerateSerializer, Immutable, Alias("Torqueline.RoomReport")]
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

    /// <summary>The same listing (what a report carries again when only another room changed).</summary>
    public bool SameAs(RoomReport o) =>
        ReferenceEquals(this, o) || (Version == o.Version && Name == o.Name && Players == o.Players && MaxPlayers == o.MaxPlayers && IsOpen == o.IsOpen
            && HasPassword == o.HasPassword && IsVisible == o.IsVisible && Listed.AsSpan().SequenceEqual(o.Listed));
}
