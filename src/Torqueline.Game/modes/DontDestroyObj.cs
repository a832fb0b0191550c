using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes;

/// <summary>
/// Creates the persistent objects once per run: every scene carries one, and only the first finds
/// no object tagged "DontDestroy" and instantiates the bootstrap template under itself.
/// </summary>
public sealed class DontDestroyObj : Component
{
    public const string PersistentTag = "DontDestroy";

    /// <summary>The bootstrap template; its root should carry the "DontDestroy" tag.</summary>
    public GameObject? dontDestroyObj;

    protected override void Awake()
    {
        if (World.Current.FindWithTag(PersistentTag) is not null) return;
        if (dontDestroyObj is null)
        {
            Log.Warning("DontDestroyObj has no bootstrap template");
            return;
        }
        Instantiate(dontDestroyObj, Transform);
        DontDestroyOnLoad(GameObject);
    }
}
