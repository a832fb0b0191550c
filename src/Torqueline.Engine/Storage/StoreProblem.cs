namespace Torqueline.Engine.Storage;

/// <summary>Why the profile is not, or was not, kept on disk as usual.</summary>
public enum StoreProblem
{
    None,
    /// <summary>The file was unreadable; it was moved aside and a new profile started.</summary>
    Recovered,
    /// <summary>Another process holds the profile; nothing is saved.</summary>
    Locked,
    /// <summary>The folder or file cannot be written; changes are kept in memory and saved when it works again.</summary>
    ReadOnly,
    /// <summary>No space left; changes are kept in memory and saved when there is room again.</summary>
    DiskFull,
    /// <summary>The profile folder is a file; nothing is saved.</summary>
    FolderIsFile,
    /// <summary>The profile file is a folder; nothing is saved.</summary>
    FileIsFolder,
    /// <summary>Any other failure to write; changes are kept in memory and saved when it works again.</summary>
    CannotWrite,
}
