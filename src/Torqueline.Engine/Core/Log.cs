/*
 * Counts warnings and errors and passes each message to a list of sinks that starts with the
 * console. Write updates the counters and copies the list under one lock, then calls the sinks on
 * the caller's thread after releasing it.
 */
namespace Torqueline.Engine.Core;

/// <summary>The engine's diagnostic log. Lines carry no behaviour; sinks decide where they go.</summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    static readonly object gate = new();
    static readonly List<Action<Level, string>> sinks = new() { ConsoleSink };

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }
    public static bool Quiet { get; set; }

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);
    public static void Exception(Exception e) => Write(Level.Error, e.ToString());

    public static void AddSink(Action<Level, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<Level, string> sink) { lock (gate) sinks.Remove(sink); }

    internal static void ResetCounters() { lock (gate) { ErrorCount = 0; WarningCount = 0; } }

    static void Write(Level level, string message)
    {
        Action<Level, string>[] targets;
        lock (gate)
        {
            if (level == Level.Error) ErrorCount++;
            else if (level == Level.Warning) WarningCount++;
            // Walking a copy lets a sink add or remove sinks during the loop; one removed
            // meanwhile can still receive this message.
            targets = sinks.ToArray();
        }
        foreach (var sink in targets) sink(level, message);
    }

    static void ConsoleSink(Level level, string message)
    {
        // Quiet hides only Info, and only on the console; other sinks still receive it.
        if (Quiet && level == Level.Info) return;
        var line = level switch { Level.Warning => "[warn] " + message, Level.Error => "[error] " + message, _ => message };
        if (level == Level.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
    }
}
