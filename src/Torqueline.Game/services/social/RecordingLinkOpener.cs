namespace Torqueline.Game.Services.Social;

/// <summary>Writes each link to a file instead of opening it, for runs without a desktop.</summary>
public sealed class RecordingLinkOpener(string path) : ILinkOpener
{
    public string Path { get; } = path;

    public void Open(string url) => File.AppendAllText(Path, url + Environment.NewLine);
}
