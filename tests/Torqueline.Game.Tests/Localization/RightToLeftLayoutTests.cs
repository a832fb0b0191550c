/*
 * Checks that a layout component flips a panel left to right while the language is Arabic and
 * flips it back for other languages. The tests build small widget trees, add the component, and
 * compare positions before and after the manager changes language. The component acts on the
 * language events as well as on the language it finds when it starts.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using static Torqueline.Game.Profile.Enums;

namespace Torqueline.Game.Tests.Localization;

public class RightToLeftLayoutTests : GameTest
{
    /// <summary>
    /// Collects the chain from the widget up to the given root, then computes it in reverse, since
    /// each rectangle needs its parent's. The walk includes the root and stops there, so whatever
    /// lies above it has no effect.
    /// </summary>
    static UiRect Laid(RectTransform rect, RectTransform root)
    {
        // Lay the tree out against a 1000×500 parent, outermost first.
        var chain = new List<RectTransform>();
        for (var r = rect; r is not null; r = r.ParentRect) { chain.Add(r); if (r == root) break; }
        var box = new UiRect(0, 0, 1000, 500);
        for (int i = chain.Count - 1; i >= 0; i--) box = chain[i].Compute(box);
        // Anchors mirrored twice come back within float rounding.
        return new UiRect(MathF.Round(box.X, 2), MathF.Round(box.Y, 2), MathF.Round(box.Width, 2), MathF.Round(box.Height, 2));
    }

    [Fact]
    public void Arabic_mirrors_every_widget_and_alignment_and_another_language_restores_them()
    {
        // Starting in English matters: the positions recorded below must be the unmirrored ones.
        LocalizationManager.LanguageSource = () => Language.En;
        var manager = new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = new LocalizationData());
        var canvas = UiBuilder.Canvas("c");
        var panel = UiBuilder.Panel(canvas, "p", Vector2.Zero, Vector2.Zero, new Vector2(1000, 500));
        var left = UiBuilder.Label(panel, "a", Vector2.Zero, new Vector2(40, 10), new Vector2(300, 50));
        var right = UiBuilder.Widget<Image>(panel, "r", new Vector2(1, 0), new Vector2(-20, 60), new Vector2(100, 40));
        var stretched = UiBuilder.Widget<Image>(panel, "s", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // This widget is sized by its anchors, not by an offset. It spans 100 to 400 of the
        // 1000-wide panel, so mirrored it should span 600 to 900.
        stretched.RectTransform.anchorMin = new Vector2(0.1f, 0);
        stretched.RectTransform.anchorMax = new Vector2(0.4f, 1);
        var layout = panel.GameObject.AddComponent<RightToLeftLayout>();
        Host.Step();
        var root = panel.RectTransform;
        var before = new[] { left.RectTransform, right.RectTransform, stretched.RectTransform }.Select(r => Laid(r, root)).ToList();

        manager.ChangeLanguage(Language.Ar);
        var after = new[] { left.RectTransform, right.RectTransform, stretched.RectTransform }.Select(r => Laid(r, root)).ToList();
        for (int i = 0; i < before.Count; i++)
        {
            // A mirrored left edge is the panel width minus the old right edge: for the stretched
            // image, 1000 - 100 - 300 = 600. Height, width and vertical position must not change.
            Assert.Equal(1000 - before[i].X - before[i].Width, after[i].X, 3);
            Assert.Equal((before[i].Y, before[i].Width, before[i].Height), (after[i].Y, after[i].Width, after[i].Height));
        }
        Assert.Equal(TextAnchor.MiddleRight, left.alignment);
        Assert.True(layout.Mirrored);

        manager.ChangeLanguage(Language.Ja);
        Assert.Equal(before, new[] { left.RectTransform, right.RectTransform, stretched.RectTransform }.Select(r => Laid(r, root)));
        Assert.Equal(TextAnchor.MiddleLeft, left.alignment);
        // Going from one left-to-right language to another must not flip again, which a plain
        // toggle on each change would do.
        manager.ChangeLanguage(Language.Ru);     // still left to right: nothing moves
        Assert.Equal(before, new[] { left.RectTransform, right.RectTransform, stretched.RectTransform }.Select(r => Laid(r, root)));
    }

    [Fact]
    public void A_screen_made_while_Arabic_is_on_starts_mirrored()
    {
        // No language change happens in this test, so the component has to read the current
        // language when it starts.
        LocalizationManager.LanguageSource = () => Language.Ar;
        new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = new LocalizationData());
        var canvas = UiBuilder.Canvas("c");
        var label = UiBuilder.Label(canvas, "a", Vector2.Zero, new Vector2(40, 10), new Vector2(300, 50));
        var layout = canvas.GameObject.AddComponent<RightToLeftLayout>();
        Host.Step();
        Assert.True(layout.Mirrored);
        Assert.Equal(new Vector2(1, 0), label.RectTransform.pivot);
        // With the pivot moved to the right edge, the same 40-unit margin is measured leftwards,
        // hence the changed sign.
        Assert.Equal(-40f, label.RectTransform.anchoredPosition.X);
    }
}
