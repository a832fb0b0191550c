namespace Torqueline.Engine.Storage;

/// <summary>
/// How the store stands: the problem met when it opened or at the last save, the path it concerns
/// (the file, or the folder), what the system said, and whether every change so far is on disk.
/// </summary>
public sealed record StoreStatus(StoreProblem Problem, string Path, string Detail, bool Saved, string? MovedTo = null)
{
    public static readonly StoreStatus Fine = new(StoreProblem.None, "", "", true);

    /// <summary>True while changes are kept only in memory.</summary>
    public bool Unsaved => !Saved;
}
