/*
 * Turns stored achievement progress into a grid of cards. Rebuild takes ids and titles from
 * Entries, reads each one's progress and unlock time from LocalAchievements, sorts them and has
 * Row draw one card apiece. It runs from Start and again when LocalAchievements raises onChanged
 * while the component is enabled, replacing all cards each time. The same pass fills rows and
 * Shown, so their indexes match.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Services.Achievements;

/// <summary>The achievements page's list: each achievement with its progress and the time it unlocked.</summary>
public sealed class AchievementList : Component
{
    public const string LockedKey = "Locked";
    public int columns = 2;
    public Vector2 rowSize = new(760, 78);
    public float rowGap = 10f;

    readonly List<GameObject> rows = new();

    /// <summary>The texts of the rows, for the page's summary and the tests.</summary>
    public List<(string title, string progress, string unlocked)> Shown { get; } = new();

    /// <summary>
    /// The event is static and would hold on to this list, so OnDisable must remove the same
    /// handler.
    /// </summary>
    protected override void OnEnable() => LocalAchievements.onChanged += Rebuild;

    protected override void OnDisable() => LocalAchievements.onChanged -= Rebuild;

    protected override void Start() => Rebuild();

    /// <summary>
    /// Titles come back untranslated; Rebuild localizes them. Without an argument or an
    /// AchievementsApi instance the sequence is empty, which leaves the page without cards.
    /// </summary>
    public static IEnumerable<(string id, string title)> Entries(AchievementsApi? api)
    {
        var source = api ?? AchievementsApi.Instance;
        if (source is null) yield break;
        yield return (source.firstOpenAchievementId, source.TitleOf(source.firstOpenAchievementId));
        foreach (var (name, id) in source.achievementIds) yield return (id, name);
    }

    public void Rebuild()
    {
        foreach (var r in rows) Destroy(r);
        rows.Clear();
        Shown.Clear();
        int i = 0;
        // Unlocked ones first, the latest on top, then by progress.
        var ordered = Entries(null)
            .Select(e => (e.id, e.title, progress: LocalAchievements.Progress(e.id), at: LocalAchievements.UnlockedAt(e.id)))
            .OrderByDescending(e => e.at ?? DateTime.MinValue).ThenByDescending(e => e.progress).ToList();
        foreach (var e in ordered)
        {
            // Fills left to right, then down. With the default sizes and two columns, index 3
            // lands at x = 1 * (760 + 24) = 784 and y = 1 * (78 + 10) = 88. columns must not be
            // zero, since it divides.
            var pos = new Vector2(i % columns * (rowSize.X + 24), i / columns * (rowSize.Y + rowGap));
            rows.Add(Row(pos, Localize.Text(e.title), e.progress, e.at));
            i++;
        }
    }

    /// <summary>
    /// A null unlock time means locked and selects the colours, the marker and the text in place of
    /// the date.
    /// </summary>
    GameObject Row(Vector2 pos, string title, float progress, DateTime? at)
    {
        var card = UiBuilder.Panel(this, "Achievement", Vector2.Zero, pos, rowSize, 14f);
        card.color = at is null ? ColorF.FromHex("#1A2030") : ColorF.FromHex("#1E3A2C");
        string percent = LocalAchievements.Percent(progress);
        string when = at is { } t ? t.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : Localize.Text(LockedKey);
        var name = UiBuilder.Label(card, (at is null ? "○  " : "★  ") + title, Vector2.Zero, new Vector2(18, 6), new Vector2(rowSize.X - 150, 40), 24f, TextAnchor.MiddleLeft);
        name.color = at is null ? UiTheme.Text : ColorF.FromHex("#FFC83D");
        var track = UiBuilder.Widget<Image>(card, "Track", Vector2.Zero, new Vector2(18, 56), new Vector2(rowSize.X - 280, 12));
        track.color = UiTheme.Track;
        track.cornerRadius = 6;
        // The fill is the track's width scaled by percent: at 25 of 100 a 760 wide row gives 480 *
        // 25 / 100 = 120.
        var fill = UiBuilder.Widget<Image>(card, "Fill", Vector2.Zero, new Vector2(18, 56), new Vector2(MathF.Max(0, (rowSize.X - 280) * progress / 100f), 12));
        fill.color = at is null ? UiTheme.Accent : ColorF.FromHex("#5BE37D");
        fill.cornerRadius = 6;
        var pct = UiBuilder.Label(card, percent, new Vector2(1, 0), new Vector2(-18, 6), new Vector2(110, 40), 24f, TextAnchor.MiddleRight);
        pct.color = UiTheme.TextDim;
        var time = UiBuilder.Label(card, when, new Vector2(1, 0), new Vector2(-18, 44), new Vector2(240, 32), 20f, TextAnchor.MiddleRight);
        time.color = UiTheme.TextDim;
        Shown.Add((title, percent, when));
        return card.GameObject;
    }
}
