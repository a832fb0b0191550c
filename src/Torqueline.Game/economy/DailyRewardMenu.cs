using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Economy;

/// <summary>
/// The daily tiles as a snapping carousel: the player drags the row freely; let go, it glides to
/// the tile nearest the last position and that tile grows while the others shrink.
/// </summary>
public sealed class DailyRewardMenu : Component
{
    /// <summary>The row's scroll view; its horizontal position is the carousel's scroll value (0..1).</summary>
    public ScrollRect? scrollbar;
    /// <summary>The scroll position last chosen by the player.</summary>
    public float scroll_pos;
    /// <summary>The snap position of each tile.</summary>
    public float[] pos = Array.Empty<float>();

    float lastSet = -1f;
    bool wasOpen;

    /// <summary>The screen's panel: when it opens, the carousel turns to the day on offer.</summary>
    public Torqueline.Game.Modes.Hud.PanelAlpha? panel;
    public TimeManager? timeManager;

    IReadOnlyList<RectTransform> Tiles()
    {
        var content = scrollbar?.content;
        if (content is null) return Array.Empty<RectTransform>();
        var list = new List<RectTransform>();
        foreach (var child in content.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    /// <summary>The tile the carousel rests on (or glides to).</summary>
    public int Selected
    {
        get
        {
            int n = pos.Length;
            if (n < 2) return 0;
            float half = 0.5f / (n - 1);
            for (int i = 0; i < n; i++)
                if (pos[i] - half < scroll_pos && scroll_pos < pos[i] + half) return i;
            return scroll_pos <= 0 ? 0 : n - 1;
        }
    }

    /// <summary>Moves the carousel to a tile (the day on offer when the screen opens, the arrow keys).</summary>
    public void Focus(int tile)
    {
        int n = Math.Max(pos.Length, Tiles().Count);
        if (n < 2) return;
        scroll_pos = Math.Clamp(tile, 0, n - 1) / (float)(n - 1);
    }

    public void Step(int tiles) => Focus(Selected + tiles);

    protected override void Update()
    {
        bool open = panel?.Active ?? true;
        if (open && !wasOpen && (timeManager ?? TimeManager.Instance) is { } clock) Focus(clock.currentDay - 1);
        wasOpen = open;
        var tiles = Tiles();
        int n = tiles.Count;
        if (scrollbar is null || n < 2) return;
        if (pos.Length != n) pos = new float[n];
        for (int i = 0; i < n; i++) pos[i] = i / (float)(n - 1);
        float half = 0.5f / (n - 1);
        float value = scrollbar.normalizedPosition.X;
        // A drag, or the wheel moving the row since the last glide, is the player's choice.
        if (InputState.Current.GetMouseButton(0) || (lastSet >= 0 && MathF.Abs(value - lastSet) > 1e-4f)) scroll_pos = value;
        else
        {
            for (int i = 0; i < n; i++)
                if (pos[i] - half < scroll_pos && scroll_pos < pos[i] + half) value += 0.1f * (pos[i] - value);
            scrollbar.normalizedPosition = scrollbar.normalizedPosition with { X = value };
        }
        lastSet = scrollbar.normalizedPosition.X;
        int selected = Selected;
        for (int i = 0; i < n; i++)
        {
            float goal = i == selected ? 1.2f : 0.8f;
            tiles[i].animationScale += 0.1f * (goal - tiles[i].animationScale);
        }
    }
}
