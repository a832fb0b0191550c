/*
 * Gathers localization keys from three places and reports those without a row in the table. One
 * test scans the C# sources under src with a regular expression, one reads the JSON catalogues,
 * and one builds the settings screen and collects the keys its components hold. TableKeys supplies
 * the known keys for all three. Each test also asserts that one expected key or source was found,
 * so a scan that finds nothing cannot pass.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Tests.Localization;

/// <summary>Every key the game asks the table for has a row, so no player ever reads "No Key".</summary>
public partial class KeyCoverageTests : GameTest
{
    /// <summary>
    /// Keys are compared ordinally, so a difference in case alone counts as a missing row.
    /// </summary>
    static HashSet<string> TableKeys()
    {
        Resources.ResetCaches();
        return LocalizationData.Load()!.AllKeys().ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder that holds the solution file, so the
    /// tests do not depend on the working directory.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Torqueline.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above the test binaries");
    }

    // A literal key handed to the table: SetText("…"), GetText("…"), Localize.Text("…") or
    // LocalizationText.Attach(widget, "…") and LocalizationPlaceholder.Attach(field, "…").
    [GeneratedRegex("""(?:\bSetText|\bGetText|\bLocalize\.Text)\(\s*"((?:[^"\\]|\\.)*)"\s*\)|Localization(?:Text|Placeholder)\.Attach\([^";]*?,\s*"((?:[^"\\]|\\.)*)"\s*[,)]""")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// Yields only keys written as one whole literal. SetText("a" + b) gives nothing, since the
    /// closing bracket must follow the string, while Localize.Text("Level") + n gives Level. For
    /// Attach, the text before the key may hold no quote or semicolon, which keeps a match from
    /// running on into another statement.
    /// </summary>
    internal static IEnumerable<(string file, string key)> SourceKeys(string text, string file)
    {
        foreach (Match m in KeyLiteral().Matches(text))
        {
            // Group 1 is filled by the SetText, GetText and Localize.Text forms, group 2 by the
            // two Attach forms.
            var raw = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            // The capture is source text, so \" must become a plain quote before the key can match
            // a row.
            yield return (file, Regex.Unescape(raw));
        }
    }

    [Theory]
    [InlineData("""label.SetText("Garage");""", "Garage")]
    [InlineData("""x = m.GetText( "Level: " )""", "Level: ")]
    [InlineData("""LocalizationText.Attach(title, "Settings");""", "Settings")]
    [InlineData("""LocalizationText.Attach(close.GetComponentInChildren<Text>()!, "Close", Enums.LocalizationType.Dynamic)""", "Close")]
    [InlineData("""t.SetText("Say \"hi\"")""", "Say \"hi\"")]
    [InlineData("""levelText.text = Localize.Text("Level") + ": " + n;""", "Level")]
    [InlineData("""LocalizationPlaceholder.Attach(field, "Player");""", "Player")]
    public void The_scanner_finds_literal_keys(string code, string key) =>
        Assert.Equal(new[] { key }, SourceKeys(code, "x").Select(k => k.key));

    [Fact]
    public void Every_literal_key_in_the_sources_has_a_row()
    {
        var root = RepositoryRoot();
        var keys = TableKeys();
        // Build output under obj and bin is left out, so only the sources themselves are scanned.
        var files = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();
        Assert.NotEmpty(files);
        var found = files.SelectMany(f => SourceKeys(File.ReadAllText(f), Path.GetRelativePath(root, f))).ToList();
        Assert.Contains(found, k => k.key == "Settings");   // the scan reaches the settings screen
        // Missing keys are listed with their file, so a failure shows where to look. Distinct
        // drops repeats within one file.
        Assert.Empty(found.Where(k => !keys.Contains(k.key)).Select(k => $"{k.file}: \"{k.key}\"").Distinct());
    }

    [Fact]
    public void Every_key_named_by_the_catalogues_has_a_row()
    {
        // Item titles, mission names and upgrade stage descriptions are shown through the table.
        var keys = TableKeys();
        var used = new List<(string where, string key)>();
        using (var game = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.Root, "GameData.json"))))
        {
            foreach (var item in game.RootElement.GetProperty("inventoryItems").EnumerateArray())
                used.Add(("inventoryItems", item.GetProperty("name").GetString()!));
            foreach (var list in new[] { "Missions", "MissionsDaily", "MissionsWeekly" })
                foreach (var mission in game.RootElement.GetProperty(list).EnumerateArray())
                    used.Add((list, mission.GetProperty("missionName").GetString()!));
        }
        // The upgrade descriptions are the arrays whose property name ends in Dis, such as
        // engineDis. A new array named that way is checked without a change here.
        using (var upgrades = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.Root, "CarUpgrageData.json"))))
            foreach (var p in upgrades.RootElement.EnumerateObject().Where(p => p.Name.EndsWith("Dis", StringComparison.Ordinal)))
                foreach (var d in p.Value.EnumerateArray())
                    used.Add((p.Name, d.GetString()!));

        Assert.Contains(used, u => u.where == "engineDis");
        Assert.Empty(used.Where(u => !keys.Contains(u.key)).Select(u => $"{u.where}: \"{u.key}\"").Distinct());
    }

    [Fact]
    public void Every_text_and_selector_item_of_the_settings_screen_has_a_row()
    {
        var keys = TableKeys();
        // The screen must be built first, because the two searches below read the components it
        // places in the world.
        SettingsScreen.Build();
        var texts = World.FindObjectsOfType<LocalizationText>().Select(t => t.key);
        // Items of a selector with localize off are not looked up as keys.
        var items = World.FindObjectsOfType<SettingSelector>().Where(s => s.localize).SelectMany(s => s.items);
        var all = texts.Concat(items).ToList();
        Assert.Contains("Graphic Quality", all);
        Assert.Empty(all.Where(k => !keys.Contains(k)).Distinct());
    }
}
