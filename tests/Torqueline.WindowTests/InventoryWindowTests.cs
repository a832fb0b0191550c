using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>The inventory of a profile that owns items of every kind, opened tab by tab in the real menu.</summary>
public class InventoryWindowTests
{
    // Catalogue indices: boosts, boxes, economy cards, car cards, decal cards, an avatar and a banner.
    static readonly int[] Owned = [0, 1, 3, 5, 6, 7, 8, 9, 12, 15, 18, 19, 22, 26, 25, 39, 52, 119, 171];
    // Twelve of each car card, so their tab shows a usable card; three of everything else, so the
    // sticker tab shows every one of its cards short of ten. (Id 25 sits among the car cards' ids but is a decal card.)
    static readonly int[] CarCards = [19, 22, 26];

    [Fact]
    public void Every_kind_of_item_shows_in_its_tab_with_its_name()
    {
        var dir = Directory.CreateTempSubdirectory("tq-inventory-").FullName;
        try
        {
            using (var store = SqlitePreferenceStore.Open(dir))
            {
                store.SetString("PlayerName", "Tester");
                foreach (var i in Owned) store.SetInt("IN" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), CarCards.Contains(i) ? 12 : 3);
            }
            string Shot(string n) => Path.Combine(dir, n + ".png");
            var script = Path.Combine(dir, "inventory.txt");
            File.WriteAllLines(script,
            [
                "wait 40", "key I", "wait 30",
                "key F1", "wait 20", "expect Money Boost 100%", "snap " + Shot("boosts"),
                "key F2", "wait 20", "expect Gold Box", "snap " + Shot("boxes"),
                "key F3", "wait 20", "expect 250 Gold", "snap " + Shot("economy"),
                "key F4", "wait 20", "expect Ardent Coupe Card", "snap " + Shot("cars"),
                "key F5", "wait 20", "expect Decal Card: Flames 1", "expect Decal Card Shards", "expect Avatar 1", "expect Banner 1", "snap " + Shot("stickers"), "listtext Use", "listtext /10",
                "quit",
            ]);
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(120), "--scene", "MainManu", "--data-dir", dir, "--script", script);
            Assert.True(code == 0, output);
            // On the sticker tab every card is three short of use: each shows its count, none a Use button.
            var stickerTab = output[output.IndexOf("sees 'Banner 1'", StringComparison.Ordinal)..];
            Assert.DoesNotContain("shows 'Use'", stickerTab);
            // Five sticker tiles, each with the count on its icon and on its button.
            Assert.Equal(2 * 5, System.Text.RegularExpressions.Regex.Matches(stickerTab, "shows '3/10'").Count);
            // The first tile of each tab shows its item's picture in its icon square: bright paint where
            // a bare tile (#252C40, with at most a faint placeholder) has none.
            foreach (var tab in new[] { "boosts", "boxes", "economy", "cars", "stickers" })
            {
                var pic = GameProcess.Picture.Load(Shot(tab));
                int drawn = 0;
                for (int y = 203; y < 259; y++)
                    for (int x = 381; x < 437; x++)
                    {
                        var (r, g, b) = pic.At(x, y);
                        if (Math.Max(r, Math.Max(g, b)) > 150) drawn++;
                    }
                Assert.True(drawn > 400, $"{tab}: {drawn} of 3136 pixels of the first icon are bright");
            }
            if (Environment.GetEnvironmentVariable("TORQUELINE_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var n in new[] { "boosts", "boxes", "economy", "cars", "stickers" })
                    File.Copy(Shot(n), Path.Combine(keep, "inventory-" + n + ".png"), true);
        }
        finally { Directory.Delete(dir, true); }
    }
}
