using System.Text.Json;
using System.Text.Json.Serialization;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Content;

/// <summary>
/// Assets by resource path: catalogues and text shipped as files under the Resources folder next to
/// the executable, and object templates registered by the content code.
/// </summary>
public static class Resources
{
    static readonly object gate = new();
    static readonly Dictionary<string, Func<GameObject>> templateFactories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> catalogueCache = new(StringComparer.Ordinal);
    static string? root;

    /// <summary>Catalogue records are plain classes with public fields; enum members travel as names.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The folder that holds shipped resource files.</summary>
    public static string Root
    {
        get => root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set { lock (gate) { root = value; catalogueCache.Clear(); } }
    }

    static Resources() => StaticState.Register(ResetCaches);

    /// <summary>Text of a shipped file, tried as given and with .json and .txt appended; null when missing.</summary>
    public static string? LoadText(string path)
    {
        var file = Locate(path);
        return file is null ? null : File.ReadAllText(file);
    }

    public static string? Locate(string path)
    {
        if (!IsSafeRelative(path)) return null;
        foreach (var candidate in new[] { path, path + ".json", path + ".txt" })
        {
            var full = Path.Combine(Root, candidate);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>A catalogue by path, deserialised once and then shared; null when missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        lock (gate)
        {
            if (catalogueCache.TryGetValue(path, out var cached) && cached is T t) return t;
        }
        var file = Locate(path);
        if (file is null)
        {
            Log.Warning($"Resource '{path}' not found under {Root}");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonOptions);
            if (value is not null) lock (gate) catalogueCache[path] = value;
            return value;
        }
        catch (JsonException e)
        {
            Log.Error($"Resource '{path}' ({file}) is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Lets go of assets nothing refers to any more: the renderer's copies of meshes no renderer
    /// draws, then whatever the garbage collector can take. Returns how many copies the renderer dropped.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        int released = World.TryCurrent?.Renderer is IReleasesUnused holder ? holder.ReleaseUnused() : 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return released;
    }

    /// <summary>Registers an object template; it is built the first time it is asked for.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        lock (gate)
        {
            templateFactories[path] = build;
            templates.Remove(path);
        }
    }

    /// <summary>Registers an already built template.</summary>
    public static void RegisterTemplate(string path, GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException("Templates must be built with TemplateBuilder", nameof(template));
        RegisterTemplate(path, () => template);
    }

    public static bool HasTemplate(string path)
    {
        lock (gate) return templates.ContainsKey(path) || templateFactories.ContainsKey(path);
    }

    /// <summary>The template at <paramref name="path"/>, or null. Instantiate it to get a live copy.</summary>
    public static GameObject? LoadTemplate(string path)
    {
        Func<GameObject>? factory;
        lock (gate)
        {
            if (templates.TryGetValue(path, out var t)) return t;
            if (!templateFactories.TryGetValue(path, out factory)) return null;
        }
        var built = TemplateBuilder.Detached(factory);
        if (built is null) return null;
        lock (gate) templates[path] = built;
        return built;
    }

    /// <summary>Every template whose path lies in <paramref name="folder"/> (directly or deeper), by path order.</summary>
    public static List<(string path, GameObject template)> LoadAllTemplates(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        string[] paths;
        lock (gate) paths = templates.Keys.Concat(templateFactories.Keys).Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Distinct().OrderBy(p => p, StringComparer.Ordinal).ToArray();
        var list = new List<(string, GameObject)>();
        foreach (var p in paths)
            if (LoadTemplate(p) is { } t) list.Add((p, t));
        return list;
    }

    /// <summary>Catalogue file names under a folder of the shipped resources, without extension.</summary>
    public static List<string> ListFiles(string folder)
    {
        if (!IsSafeRelative(folder)) return new();
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return new();
        return Directory.GetFiles(dir).Select(f => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f)).OrderBy(p => p, StringComparer.Ordinal).ToList();
    }

    // Resource paths come from content and peers; keep them inside the resource folder.
    static bool IsSafeRelative(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Any(p => p == "..");

    /// <summary>Forgets cached catalogues and built templates; registrations stay.</summary>
    public static void ResetCaches()
    {
        lock (gate)
        {
            catalogueCache.Clear();
            templates.Clear();
        }
    }

    /// <summary>Forgets every registration too (tests).</summary>
    public static void Clear()
    {
        lock (gate)
        {
            catalogueCache.Clear();
            templates.Clear();
            templateFactories.Clear();
        }
    }
}
