/*
 * Drives the real main menu without a window and collects label problems over all languages and
 * pages. The constructor prepares a host with in-memory preferences; the test loads the menu
 * scene, builds a list of page-opening steps, and replays that list once per language. After each
 * step it reads the labels, noting failure words and lines wider than their box. Nothing is
 * asserted until the end, so one run reports the problems together.
 */
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Localization;

/// <summary>
/// Opens every page and dialog of the real main menu, the settings included, in every language and
/// reads what the player would: no "No Key" or "No Data", and no single-line label drawn wider than
/// its box.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MenuTextSweepTests : IDisposable
{
    const float Frame = 0.02f;
    readonly HeadlessHost host;

    /// <summary>
    /// The preferences are written before the menu scene loads, so the menu starts past the
    /// first-start name entry.
    /// </summary>
    public MenuTextSweepTests()
    {
        host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString("PlayerName", "Player");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Inactive labels are included so that hidden ones are still checked for failure words.
    /// Distinct is needed because a label under nested canvases is found once through each of them.
    /// </summary>
    static IEnumerable<Text> AllTexts() =>
        host0!.World.FindObjectsOfType<Canvas>().SelectMany(c => c.GetComponentsInChildren<Text>(includeInactive: true)).Distinct();

    /// <summary>
    /// Gives the static helper access to the running host. It is null until the test sets it, so
    /// AllTexts must not be called earlier.
    /// </summary>
    static HeadlessHost? host0;

    /// <summary>
    /// A rectangle depends on its parent's, so this recurses up to the root, which is laid out on a
    /// 1920×1080 screen, and computes each level on the way back down.
    /// </summary>
    static UiRect RectOf(RectTransform rt)
    {
        var parent = rt.ParentRect;
        var outer = parent is null ? new UiRect(0, 0, 1920, 1080) : RectOf(parent);
        return rt.Compute(outer);
    }

    /// <summary>
    /// The walk goes from the label up to the root, so the names are reversed to read root first.
    /// </summary>
    static string PathOf(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// A label counts as hidden if any enabled canvas group above it is below half opacity. Groups
    /// are judged one by one and not multiplied: 0.6 inside 0.6 still counts as shown.
    /// </summary>
    static bool Shown(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return false;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, alpha: < 0.5f }) return false;
        return true;
    }

    [Fact]
    public void Every_menu_page_reads_translated_and_fits_in_every_language()
    {
        host0 = host;
        var metrics = FontMetrics.Load();
        // Labels that shrink to fit measure with the real fonts, as in a window.
        TextFit.Measure = metrics.WidthShaped;
        host.World.Scenes.LoadScene(1);
        // The settings panel serves as the sign that the menu is built. 1500 frames of 0.02 s
        // allow 30 simulated seconds.
        Assert.True(host.RunUntil(() => MenuUIManager.Instance?.settingsPanel is not null, 1500, Frame), "the menu was not built");
        host.RunFor(1f, Frame);
        var ui = MenuUIManager.Instance!;

        // Each step opens a page the way its button does; the pages left open are read after each.
        var steps = new List<(string name, Action open)>
        {
            ("main", ui.MainButton),
            ("settings", ui.OpenSettings),
            ("settings closed", () => ui.settingsPanel!.PanelClose()),
            ("daily", ui.DailyButton),
            ("garage", ui.GaragePanel),
            ("update", ui.NextUpdatePanel),
            ("showroom", ui.ShowRoomButton),
            ("upgrades", () => { ui.MainButton(); ui.GarageButton(); ui.OpenUpgradePanel(); }),
            ("tune", () => { ui.MainButton(); ui.TunePanelOpen(); }),
            ("customize", () => { ui.MainButton(); ui.GarageButton(); }),
            ("checkout", () => CarCustomizeUIManager.Instance?.MainBackButton()),
            ("drift", ui.OpenDriftModePanel),
            ("rally", () => { ui.MainButton(); ui.OpenRallyModePanel(); }),
            ("stunt", () => { ui.MainButton(); ui.OpenStuntModePanel(); }),
            ("free drive", () => { ui.MainButton(); MenuUIManager.PanelOpen(ui.levelSelect); }),
            ("create room", () => { ui.MainButton(); MenuUIManager.PanelOpen(ui.multiPlayerCreatePanel); }),
            ("online", () => { ui.MainButton(); MenuUIManager.PanelOpen(ui.multiPlayerPanel); }),
        };
        // The actions run after this loop has ended, so each needs its own copy of the index;
        // capturing i itself would give them all the final value.
        for (int i = 0; i < ui.driftStage.Length; i++) { int s = i; steps.Add(("drift stage " + s, () => ui.DriftStageButton(s))); }
        for (int i = 0; i < ui.stuntStage.Length; i++) { int s = i; steps.Add(("stunt stage " + s, () => ui.StuntStageButton(s))); }
        foreach (var extra in ui.extraPanels.ToList()) steps.Add(("extra " + extra?.GameObject.Name, () => { ui.MainButton(); MenuUIManager.PanelOpen(extra); }));
        // Any page nothing above reaches.
        foreach (var page in host.World.FindObjectsOfType<PanelAlpha>().ToList())
            steps.Add(("page " + page.GameObject.Name, () => { page.PanelOpen(); }));

        // A set, because the same label turns up after many steps; ordinal order keeps the report
        // the same on every machine.
        var untranslated = new SortedSet<string>(StringComparer.Ordinal);
        // One line per label and text: the first page and language it was seen in.
        var overflow = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var language in Enum.GetValues<Enums.Language>())
        {
            LocalizationManager.Instance!.ChangeLanguage(language);
            foreach (var (name, open) in steps)
            {
                open();
                // Half a second lets opening animations and redraws play out before the labels are
                // read.
                host.RunFor(0.5f, Frame);
                foreach (var t in AllTexts())
                {
                    var text = t.text ?? "";
                    if (text.Contains("No Key") || text.Contains("No Data"))
                        untranslated.Add($"{PathOf(t)}: \"{text}\" (key {(t.GetComponent<LocalizationText>()?.key ?? "?")})");
                    // These labels are left out of the width check only; the failure-word check
                    // above has already covered them. A wrapping label is skipped because its
                    // lines break to fit.
                    if (t.wrap || text.Length == 0 || !Shown(t) || t.GetComponent<RectTransform>() is not { } rt) continue;
                    float box = RectOf(rt).Width;
                    foreach (var line in text.Split('\n'))
                    {
                        float w = metrics.Width(line, t.fontSize);
                        // Two units of slack absorb rounding: in a box of 200, a line of 202
                        // passes and one of 203 is reported. TryAdd keeps the first page and
                        // language seen for that line.
                        if (w > box + 2) overflow.TryAdd($"{PathOf(t)} \"{line}\"", $"{w:0} wide in a {box:0} box ({language}, {name})");
                    }
                }
            }
        }
        var problems = untranslated.Concat(overflow.Select(o => o.Key + " is " + o.Value)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(400)) + $"\n({untranslated.Count} untranslated, {overflow.Count} too wide)");
    }
}
