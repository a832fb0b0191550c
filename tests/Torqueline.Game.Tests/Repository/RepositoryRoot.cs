/*
 * Finds the checkout once by walking up from the test binaries to the folder holding
 * Torqueline.sln.
 */
namespace Torqueline.Game.Tests.Repository;

/// <summary>The checkout these tests were built from.</summary>
static class RepositoryRoot
{
    public static string Path { get; } = Find();

    static string Find()
    {
        // System.IO.Path is spelled out because Path here means the property.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Torqueline.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Torqueline.sln above the test binaries");
    }
}
