/*
 * Shows a window of buttons.Count pictures from the list, starting at page * buttons.Count. Next
 * and Back move the page and call Show, which refills the buttons, while Update keeps the frame on
 * the chosen picture. Show, Press and Update share the same slot-to-index sum and must stay in
 * step.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>A page of picture buttons over a long list of pictures, turned with its arrows; a press picks that picture.</summary>
internal sealed class MainMenuPictureGrid : Component
{
    public List<string> pictures = new();
    public List<Button> buttons = new();
    public Action<string>? pick;
    public Func<string?>? chosen;
    public Text? pageText;
    public int page;

    /// <summary>
    /// Rounds up: 25 pictures on 12 buttons give 36 / 12 = 3 pages. An empty list still counts as
    /// one page, so the wrapping below never divides by zero.
    /// </summary>
    int Pages => Math.Max(1, (pictures.Count + buttons.Count - 1) / Math.Max(1, buttons.Count));

    protected override void Start() => Show();

    public void Next() { page = (page + 1) % Pages; Show(); }

    /// <summary>
    /// Adding Pages first keeps the remainder from going negative: from page 0 of 3 it goes to 2.
    /// </summary>
    public void Back() { page = (page - 1 + Pages) % Pages; Show(); }

    public void Press(int slot)
    {
        int i = page * buttons.Count + slot;
        // The last page may have slots past the end of the list; those do nothing.
        if (i < pictures.Count) pick?.Invoke(pictures[i]);
    }

    protected override void Update()
    {
        // Mark the chosen picture.
        var current = chosen?.Invoke();
        for (int k = 0; k < buttons.Count; k++)
        {
            int i = page * buttons.Count + k;
            buttons[k].GameObject.Transform.Find("Frame")?.GameObject.SetActive(i < pictures.Count && pictures[i] == current);
        }
    }

    public void Show()
    {
        for (int k = 0; k < buttons.Count; k++)
        {
            int i = page * buttons.Count + k;
            var b = buttons[k];
            b.GameObject.SetActive(i < pictures.Count);
            if (i < pictures.Count && b.GameObject.Transform.Find("Picture")?.GameObject.GetComponent<Image>() is { } img) img.sprite = Sprites.Load(pictures[i]);
        }
        if (pageText is not null) pageText.text = $"{page + 1} / {Pages}";
    }
}
