/*
 * Holds the project files under src to a fixed layout. The Allowed table is checked against the
 * ProjectReference entries read from those files, searched for cycles, and compared with the table
 * in the architecture page. Adding a project or a new kind of reference therefore means changing
 * the project file, Allowed and the page together, or one of these tests fails.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Torqueline.Game.Tests.Repository;

public class ProjectReferenceTests
{
    // What each project under src may reference; docs/architecture.md shows the same table.
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Torqueline.Engine"] = [],
        ["Torqueline.Net"] = [],
        ["Torqueline.Server"] = ["Torqueline.Net"],
        ["Torqueline.Cluster"] = ["Torqueline.Server", "Torqueline.Net"],
        ["Torqueline.Game"] = ["Torqueline.Engine", "Torqueline.Net"],
        ["Torqueline.Content"] = ["Torqueline.Game", "Torqueline.Engine"],
        ["Torqueline"] = ["Torqueline.Engine", "Torqueline.Net", "Torqueline.Server", "Torqueline.Game", "Torqueline.Content"],
    };

    static Dictionary<string, string[]> ReadSourceProjects()
    {
        var src = Path.Combine(RepositoryRoot.Path, "src");
        // Files under obj and bin are skipped, as ToDictionary throws when two project files share
        // a name. Backslashes in Include become the platform's separator, because outside Windows
        // a path such as ..\A\A.csproj would otherwise be read as one long file name and match no
        // allowed entry.
        return Directory.GetFiles(src, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToDictionary(
                p => Path.GetFileNameWithoutExtension(p),
                p => XDocument.Load(p).Descendants("ProjectReference")
                    .Select(r => (string?)r.Attribute("Include") ?? "")
                    .Select(i => Path.GetFileNameWithoutExtension(i.Replace('\\', Path.DirectorySeparatorChar)))
                    .ToArray());
    }

    [Fact]
    public void Every_source_project_references_only_what_the_layout_allows()
    {
        var found = ReadSourceProjects();
        // The key sets are compared first, since Allowed[p.Key] below throws for a project the
        // table lacks.
        Assert.Equal(Allowed.Keys.Order(), found.Keys.Order());
        var wrong = found.SelectMany(p => p.Value.Where(r => !Allowed[p.Key].Contains(r)).Select(r => $"{p.Key} -> {r}")).ToList();
        Assert.True(wrong.Count == 0, "references against the layout: " + string.Join(", ", wrong));
    }

    [Fact]
    public void The_allowed_references_run_one_way()
    {
        // Depth-first search for a cycle in the allowed graph.
        var state = new Dictionary<string, int>();
        bool Cyclic(string p)
        {
            // State 1 means the project is still on the current path, 2 that it is finished, so
            // meeting a 1 closes a cycle. Torqueline.Net, reached again through Cluster after
            // Server, is at 2 and counts as none.
            if (state.TryGetValue(p, out int s)) return s == 1;
            state[p] = 1;
            bool cyc = Allowed[p].Any(Cyclic);
            state[p] = 2;
            return cyc;
        }
        Assert.DoesNotContain(Allowed.Keys, Cyclic);
    }

    [Fact]
    public void The_architecture_page_shows_the_same_table()
    {
        var text = File.ReadAllText(Path.Combine(RepositoryRoot.Path, "docs", "architecture.md"));
        // Column one names the project, column three its references; both sides are sorted before
        // comparing, so the page may list them in another order.
        var rows = Regex.Matches(text, @"^\| (Torqueline[\w.]*) \|[^|]*\| ([^|]*) \|$", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value.Trim() == "(none)"
                ? Array.Empty<string>()
                : m.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries));
        Assert.Equal(Allowed.Keys.Order(), rows.Keys.Order());
        foreach (var (project, refs) in Allowed) Assert.Equal(refs.Order(), rows[project].Order());
    }
}
