/*
 * Measures a SQLite preference store in a temporary directory: 2,000 mixed writes one at a time,
 * then two million integer reads of keys those writes created. Each phase is timed separately.
 */
using System.Diagnostics;
using Torqueline.Engine.Storage;

namespace Torqueline.Bench;

/// <summary>Preference-store writes and reads per second on the durable SQLite profile.</summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public string Name => "prefs";
    public string Description => "SQLite preference store: durable writes and reads per second";

    public void Run(string[] args, Report report)
    {
        var dir = Directory.CreateTempSubdirectory("tq-bench-prefs-").FullName;
        try
        {
            // Declared inside the try so the store is disposed before the finally block deletes
            // its directory.
            using var store = SqlitePreferenceStore.Open(dir);
            const int writes = 2_000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < writes; i++)
            {
                // Since 3 and 100 share no factor, the first 300 writes create 300 distinct keys,
                // 100 per type, and later writes overwrite them. Write 102, for example, sets
                // Money2.
                switch (i % 3)
                {
                    case 0: store.SetInt("Money" + (i % 100), i); break;
                    case 1: store.SetFloat("Volume" + (i % 100), i * 0.5f); break;
                    default: store.SetString("CarData" + (i % 100), "{\"color\":" + i + "}"); break;
                }
            }
            sw.Stop();
            double writeRate = writes / sw.Elapsed.TotalSeconds;

            const int reads = 2_000_000;
            var keys = Enumerable.Range(0, 100).Select(i => "Money" + i).ToArray();
            // A long, because two million values of up to 1998 add up past the int range.
            long sum = 0;
            sw.Restart();
            for (int i = 0; i < reads; i++) sum += store.GetInt(keys[i % 100]);
            sw.Stop();
            double readRate = reads / sw.Elapsed.TotalSeconds;
            GC.KeepAlive(sum);

            report.Add("writes", writeRate, "ops/s");
            report.Add("write-latency", 1e6 / writeRate, "us");
            report.Add("reads", readRate, "ops/s");
        }
        finally { Directory.Delete(dir, true); }
    }
}
