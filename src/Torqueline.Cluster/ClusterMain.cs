using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Runtime;
using Torqueline.Server;
using Torqueline.Server.Directory;

namespace Torqueline.Cluster;

/// <summary>
/// One server of a cluster: an Orleans silo that also runs the UDP relay (room loops and chat) for the rooms it hosts.
/// <c>--id NAME</c> (unique in the cluster), <c>--port N</c> (rooms; chat on N+1, further loops after), <c>--loops N</c>,
/// <c>--bind ADDRESS</c>, <c>--public-host HOST</c> (where clients are sent to reach this server; 127.0.0.1 by default),
/// <c>--secret TEXT</c> (or TORQUELINE_CLUSTER_SECRET: every server signs and checks join tickets with it),
/// <c>--redis HOST:PORT</c> (membership in Redis) or <c>--dev-primary PORT</c> (Orleans' development clustering on one box,
/// the primary silo's port), <c>--silo-port P</c>, <c>--gateway-port G</c>, <c>--per-address N</c>, <c>--stats SECONDS</c>
/// (print traffic counters at that interval).
/// </summary>
public static class ClusterMain
{
    public const string ReadyLine = "cluster server serving on port ";

    public static async Task<int> Main(string[] args)
    {
        string? id = null, redis = null, secret = Environment.GetEnvironmentVariable("TORQUELINE_CLUSTER_SECRET");
        string publicHost = "127.0.0.1";
        int port = Torqueline.Net.Wire.ServicePorts.Default, loops = 1, siloPort = 11111, gatewayPort = 30000;
        int? devPrimary = null, perAddress = null;
        double statsEvery = 0;
        var bind = IPAddress.Any;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            bool Int(out int v) => int.TryParse(next, CultureInfo.InvariantCulture, out v) && v is > 0 and < 65536;
            switch (args[i])
            {
                case "--id" when next is { Length: > 0 }: id = next; i++; break;
                case "--port" when Int(out var p): port = p; i++; break;
                case "--loops" when Int(out var l) && l <= 64: loops = l; i++; break;
                case "--bind" when next is not null && IPAddress.TryParse(next, out var a): bind = a; i++; break;
                case "--public-host" when next is { Length: > 0 }: publicHost = next; i++; break;
                case "--secret" when next is { Length: > 0 }: secret = next; i++; break;
                case "--redis" when next is { Length: > 0 }: redis = next; i++; break;
                case "--dev-primary" when Int(out var d): devPrimary = d; i++; break;
                case "--silo-port" when Int(out var s): siloPort = s; i++; break;
                case "--gateway-port" when Int(out var g): gatewayPort = g; i++; break;
                case "--per-address" when Int(out var n): perAddress = n; i++; break;
                case "--stats" when double.TryParse(next, CultureInfo.InvariantCulture, out var st) && st > 0: statsEvery = st; i++; break;
                default:
                    Console.Error.WriteLine("usage: Torqueline.Cluster --id NAME (--redis HOST:PORT | --dev-primary PORT) [--port N] [--loops N] [--bind ADDRESS] [--public-host HOST] [--secret TEXT] [--silo-port P] [--gateway-port G] [--per-address N] [--stats SECONDS]");
                    return 64;
            }
        }
        if (id is null || (redis is null && devPrimary is null) || string.IsNullOrEmpty(secret))
        {
            Console.Error.WriteLine("a cluster server needs --id, --redis or --dev-primary, and a secret (--secret or TORQUELINE_CLUSTER_SECRET)");
            return 64;
        }
        void Log(string line) => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} [{id}] {line}");

        var builder = Host.CreateApplicationBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            if (redis is not null)
            {
                silo.UseRedisClustering(redis);
                silo.ConfigureEndpoints(IPAddress.Loopback.Equals(bind) || IPAddress.Any.Equals(bind) ? IPAddress.Loopback : bind, siloPort, gatewayPort);
            }
            else silo.UseLocalhostClustering(siloPort, gatewayPort, new IPEndPoint(IPAddress.Loopback, devPrimary!.Value));
            silo.Configure<ClusterOptions>(o => { o.ClusterId = "torqueline"; o.ServiceId = "torqueline-rooms"; });
            // A server that dies is declared dead within seconds, so the catalog (if it lived there) comes back soon.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 1;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(1);
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(2);
            });
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(3));
        });
        using var app = builder.Build();
        await app.StartAsync();

        var key = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        CatalogSync? sync = null;
        var directory = new RoomDirectory(loops, new JoinTicket(key), id, new LateLink(() => sync));
        string silo = app.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress.ToParsableString();
        sync = new CatalogSync(app.Services.GetRequiredService<IGrainFactory>(), directory, publicHost, silo, Log);
        using var service = new ServiceHost(bind, port, port + 1, Log, loops, loops > 1 ? port + 2 : 0, directory);
        if (perAddress is { } pa) (service.MaxPeersPerAddress, service.MaxPendingPerAddress) = (pa, pa);
        using var stop = new CancellationTokenSource();
        var syncing = sync.Run(stop.Token);
        Log($"room service on {bind}:{service.RoomPort}, chat on {service.ChatPort}, clients sent to {publicHost}");
        using var stats = statsEvery > 0 ? new Timer(_ => ServerMain.WriteStats(service), null, TimeSpan.FromSeconds(statsEvery), TimeSpan.FromSeconds(statsEvery)) : null;
        Console.WriteLine(ReadyLine + service.RoomPort.ToString(CultureInfo.InvariantCulture));

        using var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        // The host takes the terminate signal itself: its stopping ends this wait too.
        app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping.Register(done.Set);
        done.Wait();
        stop.Cancel();
        await syncing;
        // Leaving the cluster politely needs its membership store; without it, do not hang on the way out.
        try { await app.StopAsync(TimeSpan.FromSeconds(5)).WaitAsync(TimeSpan.FromSeconds(6)); }
        catch (TimeoutException) { Log("left the cluster without saying so"); }
        return 0;
    }

    /// <summary>The directory is made before the catalog link it asks.</summary>
    sealed class LateLink(Func<IClusterLink?> link) : IClusterLink
    {
        public bool Reserve(string version, string name, string server) => link()?.Reserve(version, name, server) ?? false;
        public int? ClaimName(string version, IReadOnlyList<string> names, string player, string server) => link()?.ClaimName(version, names, player, server);
    }
}
