/*
 * Checks the README's size, the commands it shows, and the relative links in it and in the pages
 * directly under docs. LinkTargets strips code from the markdown and yields the raw target of each
 * link; LinkedFile turns a target into a full path, or null when it is not to be checked. The last
 * test runs both over the real pages and collects the broken links, while the theories pin the two
 * helpers on small samples.
 */
using System.Text.RegularExpressions;

namespace Torqueline.Game.Tests.Repository;

/// <summary>The README stays a short front page, and no link in it or in docs/ points at a missing file.</summary>
public partial class ReadmeTests
{
    /// <summary>
    /// The limit is exclusive: 12288 bytes already fails.
    /// </summary>
    const int MaxReadmeBytes = 12 * 1024;

    static readonly string[] CheckedExtensions = { ".md", ".png", ".jpg", ".jpeg", ".gif", ".svg" };

    static string ReadmePath => Path.Combine(RepositoryRoot.Path, "README.md");

    // Fenced blocks and code spans hold commands and code, not links.
    [GeneratedRegex(@"^(```|~~~).*?^\1[^\n]*$", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex FencedBlock();

    /// <summary>
    /// A span may not cross a line end, so a stray backtick cannot swallow the links on later
    /// lines.
    /// </summary>
    [GeneratedRegex(@"`[^`\n]*`")]
    private static partial Regex CodeSpan();

    // [text](target "title") and ![alt](target), plus reference definitions "[name]: target".
    [GeneratedRegex(@"!?\[[^\]]*\]\(\s*<?([^)\s>]+)>?(?:\s+""[^""]*"")?\s*\)|^\s{0,3}\[[^\]]+\]:\s*<?(\S+?)>?(?:\s|$)", RegexOptions.Multiline)]
    private static partial Regex Link();

    /// <summary>
    /// Fences have to go before code spans. The other way round, two backticks of a ``` fence would
    /// be removed as an empty span, the fence would no longer match, and the links inside it would
    /// be reported.
    /// </summary>
    internal static IEnumerable<string> LinkTargets(string markdown)
    {
        var text = CodeSpan().Replace(FencedBlock().Replace(markdown, ""), "");
        // Group 1 holds an inline link's target, group 2 that of a reference definition.
        foreach (Match m in Link().Matches(text))
            yield return m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
    }

    /// <summary>The file a relative link to a document or picture names, or null for web links, anchors and other targets.</summary>
    internal static string? LinkedFile(string fromFile, string target)
    {
        if (target.StartsWith('#') || (Uri.TryCreate(target, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https" or "mailto"))
            return null;
        // The fragment and query are cut before unescaping, so an escaped # or ? stays part of the
        // file name: "../README.md#controls" gives "../README.md", and "a%20b.png" gives "a
        // b.png".
        var path = Uri.UnescapeDataString(target.Split('#', 2)[0].Split('?', 2)[0]);
        // A folder such as "audio/" has an empty extension and drops out here.
        if (!CheckedExtensions.Contains(Path.GetExtension(path).ToLowerInvariant())) return null;
        // Targets resolve against the folder of the page that holds them, not the repository root.
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(fromFile)!, path));
    }

    [Fact]
    public void ReadmeIsAShortPage()
    {
        long size = new FileInfo(ReadmePath).Length;
        Assert.True(size < MaxReadmeBytes, $"README.md is {size} bytes; keep it under {MaxReadmeBytes} and move detail into docs/");
    }

    [Theory]
    [InlineData("dotnet run --project src/Torqueline")]
    [InlineData("dotnet test")]
    public void ReadmeGivesTheCommand(string command) =>
        Assert.Contains(command, File.ReadAllText(ReadmePath));

    [Theory]
    [InlineData("[engine](docs/engine.md)", "docs/engine.md")]
    [InlineData("![shot](screenshots/a%20b.png \"A title\")", "screenshots/a b.png")]
    [InlineData("see [x](../README.md#controls)", "../README.md")]
    [InlineData("[ref]: docs/online.md", "docs/online.md")]
    public void RelativeLinksToDocumentsAndPicturesAreChecked(string markdown, string expected)
    {
        var target = Assert.Single(LinkTargets(markdown));
        var root = RepositoryRoot.Path;
        // page.md need not exist, as LinkedFile only computes paths.
        var from = Path.Combine(root, "docs", "page.md");
        Assert.Equal(Path.GetFullPath(Path.Combine(root, "docs", expected)), LinkedFile(from, target));
    }

    /// <summary>
    /// The two code samples yield no targets at all, which Assert.All accepts; the other three
    /// yield one that maps to null.
    /// </summary>
    [Theory]
    [InlineData("[site](https://example.org/a.md)")]
    [InlineData("[top](#run-it)")]
    [InlineData("run `[x](missing.md)` by hand")]
    [InlineData("```\n[x](missing.md)\n```")]
    [InlineData("[folder](audio/)")]
    public void WebLinksAnchorsAndCodeAreNotChecked(string markdown) =>
        Assert.All(LinkTargets(markdown), t => Assert.Null(LinkedFile(ReadmePath, t)));

    [Fact]
    public void EveryRelativeLinkPointsAtAFile()
    {
        var root = RepositoryRoot.Path;
        var pages = new[] { Path.Combine(root, "README.md") }
            .Concat(Directory.GetFiles(Path.Combine(root, "docs"), "*.md").OrderBy(p => p, StringComparer.Ordinal))
            .ToList();
        // Broken links are gathered over all pages, so one failure lists them together.
        var broken = new List<string>();
        int checkedLinks = 0;
        foreach (var page in pages)
            foreach (var target in LinkTargets(File.ReadAllText(page)))
            {
                if (LinkedFile(page, target) is not { } file) continue;
                checkedLinks++;
                if (!File.Exists(file)) broken.Add($"{Path.GetRelativePath(root, page)} → {target}");
            }
        // The README links to the docs, so finding no links means the scan itself broke.
        Assert.True(checkedLinks > 0, "no relative links found in README.md or docs/");
        Assert.True(broken.Count == 0, "links to missing files:\n" + string.Join("\n", broken));
    }
}
