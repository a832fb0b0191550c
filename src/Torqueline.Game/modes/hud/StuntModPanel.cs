/*
 * Fills score rows and a countdown from values handed in by callers. Both score setters go through
 * Fill, which has EventScores order the list and make name and score pairs, then writes them by
 * index. The countdown changes only when LevelSecond is set.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Online;

namespace Torqueline.Game.Modes.Hud;

/// <summary>The online event's scoreboard (a row per player, best first) and its countdown.</summary>
public sealed class StuntModPanel : Component
{
    public static StuntModPanel? Instance { get; private set; }

    public PanelAlpha? LevelEndPanel, PlayerPointPanel;
    public Text[] playerName = Array.Empty<Text>();
    public Text[] playerScore = Array.Empty<Text>();
    public Text? LevelTime;
    public Text? timeText;

    static StuntModPanel() => StaticState.Register(static () => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A panel destroyed after another has taken over Instance must not clear the newer
        // reference.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Seconds left: hidden at 0 or less.</summary>
    public int LevelSecond
    {
        set
        {
            if (LevelTime is null) return;
            LevelTime.GameObject.SetActive(value > 0);
            LevelTime.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>True once a row shows a player's result, not only placeholders.</summary>
    public bool HasResult { get; private set; }

    public void SetScorePanel(List<string> playerScores) => Fill(playerScores, drift: false);

    public void SetScorePanelDrift(List<string> playerScores) => Fill(playerScores, drift: true);

    void Fill(List<string> entries, bool drift)
    {
        EventScores.Sort(entries, drift);
        // Placeholders are the text "null", not null references; an empty or all-placeholder list
        // sets this back to false.
        HasResult = entries.Any(e => e != "null");
        // The shorter array sets the row count: 8 names and 6 scores ask for 6 rows.
        var rows = EventScores.Rows(entries, Math.Min(playerName.Length, playerScore.Length));
        for (int k = 0; k < rows.Length; k++)
        {
            playerName[k].text = rows[k].name;
            playerScore[k].text = rows[k].score;
        }
    }
}
