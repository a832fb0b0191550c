using System.Diagnostics;
using Torqueline.Engine.Storage;
using Torqueline.TestTools;
using Xunit.Abstractions;

namespace Torqueline.Game.Tests.Profile;

/// <summary>
/// Kills a child process at random moments while it buys cars in the showroom, or uses and sells
/// inventory items, and checks after every kill that money and goods still add up: a purchase is
/// stored whole or not at all. TORQUELINE_KILLS sets the kills per loop (default 40; the long run uses 300).
/// </summary>
public sealed class PurchaseKillTests : ProfileTest
{
    const int Workers = 4;
    readonly ITestOutputHelper output;

    public PurchaseKillTests(ITestOutputHelper output) => this.output = output;

    static int Kills => int.TryParse(Environment.GetEnvironmentVariable("TORQUELINE_KILLS"), out var n) && n > 0 ? n : 40;

    [Theory]
    [InlineData("cars")]
    [InlineData("items")]
    public void Purchases_killed_at_random_moments_never_leave_money_without_goods(string loop)
    {
        var data = PurchaseLoop.Catalogue();
        var expected = PurchaseLoop.Expected(data, loop);
        var tool = Path.Combine(AppContext.BaseDirectory, "Torqueline.TestTools.dll");
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        long changes = 0;
        int done = 0;
        var watch = Stopwatch.StartNew();

        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            using var dir = new ScratchFolder();
            var random = new Random(1000 * worker + Environment.TickCount);
            long last = 0;
            for (int kill = worker; kill < Kills; kill += Workers)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { tool, "purchase-loop", dir.Path, loop }) psi.ArgumentList.Add(a);
                using (var child = Process.Start(psi)!)
                {
                    _ = child.StandardError.ReadToEndAsync();
                    if (child.StandardOutput.ReadLine() != "ready")
                    {
                        failures.Add($"kill {kill}: the loop did not start");
                        child.Kill(entireProcessTree: true);
                        return;
                    }
                    // Anywhere inside the loop: it stores hundreds of changes in this time.
                    Thread.Sleep(random.Next(5, 60));
                    child.Kill(entireProcessTree: true); // SIGKILL: nothing is flushed or closed
                    child.WaitForExit();
                }
                using var store = SqlitePreferenceStore.Open(dir.Path);
                var worth = PurchaseLoop.Worth(store, data, loop);
                if (worth != expected) failures.Add($"kill {kill}: money and goods worth {worth}, expected {expected}");
                if (store.Status.Problem != StoreProblem.None) failures.Add($"kill {kill}: {store.Status}");
                // Progress: money moves with every change, so an unmoved balance would mean the loop did nothing.
                long money = store.GetInt("Money", 0);
                if (money != last) Interlocked.Increment(ref changes);
                last = money;
                Interlocked.Increment(ref done);
            }
        });

        output.WriteLine($"{loop}: {done} kills in {watch.Elapsed.TotalSeconds:F1} s, the balance had moved at {changes} of them");
        Assert.Empty(failures);
        Assert.Equal(Kills, done);
        Assert.True(changes > done / 2, $"the loop made progress between only {changes} of {done} kills");
    }
}
