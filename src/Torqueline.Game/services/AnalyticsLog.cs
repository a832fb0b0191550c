using System.Globalization;
using System.Text;
using System.Text.Json;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Services;

/// <summary>
/// The desktop's analytics sink: one JSON line per event in a file of the data folder. Nothing
/// leaves the machine. The file is rolled over at a size cap so a long-lived profile stays small.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.log";
    public const string OldFileName = "analytics.1.log";
    public const long MaxBytes = 1 << 20;

    static readonly object gate = new();

    /// <summary>Appends an event; a missing folder or a disk error drops it, since analytics never disturb play.</summary>
    public static void Write(DateTime utc, string eventName, string parameter, object? value, double sceneTime)
    {
        var folder = PlatformFolder.Root;
        if (folder is null) return;
        var line = Line(utc, eventName, parameter, value, sceneTime);
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, FileName);
                var info = new FileInfo(path);
                if (info.Exists && info.Length + line.Length > MaxBytes)
                    File.Move(path, Path.Combine(folder, OldFileName), overwrite: true);
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics event not written: {e.Message}");
            }
        }
    }

    internal static string Line(DateTime utc, string eventName, string parameter, object? value, double sceneTime)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteString("param", parameter);
            switch (value)
            {
                case null: w.WriteNull("value"); break;
                case int i: w.WriteNumber("value", i); break;
                default: w.WriteString("value", Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
            w.WriteNumber("sceneTime", Math.Round(sceneTime, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
