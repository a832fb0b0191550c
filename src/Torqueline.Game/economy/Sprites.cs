using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Economy;

/// <summary>Pictures named by resource path (banners, avatars, car photos), decoded once.</summary>
public static class Sprites
{
    static readonly Dictionary<string, Texture?> cache = new(StringComparer.Ordinal);

    /// <summary>Pictures made in code register here under their path, before any file is looked for.</summary>
    public static Func<string, Texture?>? Provider;

    static Sprites() => StaticState.Register(() => { cache.Clear(); Provider = null; });

    public static Texture? Load(string path)
    {
        if (cache.TryGetValue(path, out var t)) return t;
        t = Provider?.Invoke(path);
        if (t is null)
        {
            var file = Resources.Locate(path + ".png");
            if (file is not null)
            {
                try { t = Texture.FromPng(File.ReadAllBytes(file)); }
                catch (Exception e) when (e is IOException or FormatException) { Log.Warning($"Picture '{path}' cannot be read: {e.Message}"); }
            }
        }
        if (t is not null) t.Name = path;
        cache[path] = t;
        return t;
    }
}
