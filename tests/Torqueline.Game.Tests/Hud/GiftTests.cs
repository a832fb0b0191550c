/*
 * Runs the gift cycle on a small hand-built scene: RandomObj places a gift, the player's car takes
 * it, GameUiManager opens the panel and the answer pays into the inventory. The constructor joins
 * these parts and steps the host, after which one gift is on the map. Tests call Pickup to bring a
 * car to it, then answer with GiftPanelNoThanks for one item or AdManager_onFinishReward for two.
 * Owned reads the same profile data that the HUD pays into, so it shows what was really stored.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Tests.EventModes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Gifts;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Tests.Hud;

/// <summary>Gifts on the map: spawning, the pickup by the player's car, the gift panel and the single or doubled reward.</summary>
public class GiftTests : GameTest
{
    readonly GameUiManager hud;
    readonly GiftPanel filler;
    readonly RandomObj gifts;

    public GiftTests()
    {
        // Of the two gift names only "5000 Money" has an entry, so the panel's text is tested with
        // a name found in the table and one that is missing.
        var table = new LocalizationData
        {
            locaDatas = { new LocaData { Key = "New Item", En = "New item!" }, new LocaData { Key = "5000 Money", En = "5000 Money", De = "5000 Geld" } },
        };
        new GameObject("loc").AddComponent<LocalizationManager>(m => { m.localizationData = table; m.currentLanguage = Enums.Language.En; });
        var panel = new GameObject("GiftPanel");
        panel.AddComponent<CanvasGroup>().alpha = 0f;
        var fade = panel.AddComponent<PanelAlpha>();
        filler = panel.AddComponent<GiftPanel>(g =>
        {
            g.itemQualityImage = panel.CreateChild("Quality").AddComponent<Image>();
            g.nameText = LocalizationText.Attach(panel.CreateChild("Name").AddComponent<Text>(), "New Item", Enums.LocalizationType.Dynamic);
        });
        hud = new GameObject("Hud").AddComponent<GameUiManager>(h => { h.giftPanel = fade; h.giftPanelScript = filler; });
        // The points lie 40 units apart along X, at 0, 40 and 80, so X alone tells which point a
        // gift stands on.
        var points = Enumerable.Range(0, 3).Select(i => new GameObject("Point" + i) { Transform = { Position = new Vector3(i * 40f, 1f, 0f) } }).ToArray();
        gifts = new GameObject("Gifts").AddComponent<RandomObj>(r =>
        {
            r.spawnPoint = points;
            r.spawnObjs = new[] { Gift(12), Gift(17) };
            // A fixed seed repeats the same choices on each run. Tests still read the gift's id
            // from the map instead of relying on which one comes first.
            r.random = new Random(4);
        });
        Host.Step();
    }

    /// <summary>
    /// Builds a gift template with a trigger box, so a car can enter it, and with the light,
    /// particles and mesh that take the quality colour.
    /// </summary>
    static GameObject Gift(int item) => TemplateBuilder.Build("Gift" + item, root =>
    {
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 3, 3); });
        var light = root.CreateChild("Light").AddComponent<Light>();
        var sparks = root.CreateChild("Sparks").AddComponent<ParticleEmitter>();
        var box = root.CreateChild("Box").AddComponent<MeshRenderer>(r => { r.mesh = MeshFactory.Box(Vector3.One); r.material = Material.Standard(ColorF.White); });
        var catalogue = Resources.Load<GameData>(GameData.ResourcePath)!;
        root.AddComponent<SpawnedObj>(s =>
        {
            // Copied so that a test can set the quality on its template without changing the
            // catalogue's own item.
            s.inventoryItem = catalogue.inventoryItems[item].Copy();
            s.light = light;
            s.particleSystem = new[] { sparks };
            s.Mat = new[] { box };
        });
    });

    /// <summary>
    /// Sums the amounts over matching entries, which gives 0 when the player has none of the item.
    /// </summary>
    static int Owned(int id) => Data.GetInventoryData().items.Where(e => e.item.id == id).Sum(e => e.itemAmount);

    /// <summary>
    /// Single throws on no gift or on several, so each call also checks that exactly one is on the
    /// map.
    /// </summary>
    SpawnedObj OnMap() => World.FindObjectsOfType<SpawnedObj>().Single();

    /// <summary>Drives the player's car into the gift on the map.</summary>
    SpawnedObj Pickup(Enums.CarStatus status = Enums.CarStatus.Offline)
    {
        var gift = OnMap();
        // The car starts 30 units away, so its status is set and a step has run before it touches
        // the gift.
        var (car, _) = ModesFixture.Car(gift.Transform.Position + new Vector3(0, 0, -30));
        car.GetComponent<NetworkCar>()!.carStatus = status;
        Host.Step();
        car.Transform.Position = gift.Transform.Position;
        // Gives the engine a few steps to report the contact and remove the gift.
        Host.Steps(3);
        return gift;
    }

    [Fact]
    public void Driving_into_a_gift_opens_the_named_panel_places_the_next_gift_and_no_thanks_pays_one_once()
    {
        var gift = OnMap();
        int id = gift.inventoryItem.id;
        int before = Owned(id);
        Pickup();
        Assert.True(gift == null, "the gift taken stays on the map");
        Assert.Single(World.FindObjectsOfType<SpawnedObj>());
        Assert.Equal(id, gifts.tempInventoryItem);
        Assert.True(hud.giftPanel!.Active);
        Assert.Equal(id, filler.item!.id);
        // The item's name is translated where the table has it, else shown as it is.
        Assert.Equal("New item! " + (id == 12 ? "5000 Money" : "100 Gold"), filler.nameText!.textRef!.text);

        hud.GiftPanelNoThanks();
        Assert.False(hud.giftPanel.Active);
        Assert.Equal(before + 1, Owned(id));
        // The gift was paid by the first answer, so a repeated press must add nothing.
        hud.GiftPanelNoThanks();
        hud.AdManager_onFinishReward(AdType.Primary, hud); // a reward arriving late pays nothing more
        Assert.Equal(before + 1, Owned(id));
    }

    [Fact]
    public void A_gift_picked_up_before_the_first_is_answered_waits_its_turn_and_both_are_paid()
    {
        var first = OnMap().inventoryItem.id;
        Pickup();
        var second = OnMap().inventoryItem.id;
        // The panel is still open for the first gift, so this one has to wait and the panel must
        // go on showing the first.
        Pickup();
        Assert.Equal(first, filler.item!.id);
        int firstBefore = Owned(first), secondBefore = Owned(second);

        hud.GiftPanelNoThanks();
        Assert.Equal(firstBefore + 1, Owned(first));
        Host.RunFor(RandomObj.NextGiftDelay + 0.1f);
        Assert.True(hud.giftPanel!.Active);
        Assert.Equal(second, filler.item!.id);
        hud.AdManager_onFinishReward(AdType.Primary, hud);
        // The first gift paid one and the reward pays two. If both gifts are the same item, its
        // count rises by 1 + 2 = 3; otherwise the second item rises by 2 alone.
        Assert.Equal(second == first ? firstBefore + 3 : secondBefore + 2, Owned(second));
        // Waits out the delay once more to show that no further gift is queued.
        Host.RunFor(RandomObj.NextGiftDelay + 0.1f);
        Assert.False(hud.giftPanel.Active);
    }

    [Fact]
    public void A_reward_for_this_hud_pays_the_gift_twice_and_one_for_another_screen_pays_nothing()
    {
        int id = OnMap().inventoryItem.id;
        Pickup();
        // A reward meant for another requester pays nothing and also leaves the panel open, so the
        // gift can still be answered. The plain counts 0 and 2 hold because the player starts
        // without this item.
        hud.AdManager_onFinishReward(AdType.Primary, new object());
        Assert.Equal(0, Owned(id));
        Assert.True(hud.giftPanel!.Active);
        hud.AdManager_onFinishReward(AdType.Primary, hud);
        Assert.Equal(2, Owned(id));
        Assert.False(hud.giftPanel.Active);
    }

    /// <summary>
    /// The Online status is the one difference from a pickup that works, so the status alone keeps
    /// the gift on the map and the panel closed.
    /// </summary>
    [Fact]
    public void Another_players_car_takes_no_gift()
    {
        var gift = Pickup(Enums.CarStatus.Online);
        Assert.True(gift != null);
        Assert.False(hud.giftPanel!.Active);
    }

    [Fact]
    public void Every_spawn_point_and_every_gift_can_be_chosen()
    {
        var places = new HashSet<float>();
        var kinds = new HashSet<int>();
        // Sixty spawns give each of the three points and two templates many chances to come up.
        // The sets drop repeats, so what remains is the list of values that were chosen at least
        // once.
        for (int i = 0; i < 60; i++)
        {
            gifts.SpawnObj();
            places.Add(gifts.current!.Transform.Position.X);
            kinds.Add(gifts.current.GetComponent<SpawnedObj>()!.inventoryItem.id);
        }
        Assert.Equal(new float[] { 0, 40, 80 }, places.Order());
        Assert.Equal(new[] { 12, 17 }, kinds.Order());
    }

    [Theory]
    [InlineData(Enums.ItemQuality.Standart)]
    [InlineData(Enums.ItemQuality.Epic)]
    [InlineData(Enums.ItemQuality.Legendary)]
    public void A_gift_glows_in_its_quality_colour_and_the_panel_frames_it_in_the_same(Enums.ItemQuality quality)
    {
        var template = Gift(12);
        // The quality is set on the template before it is instantiated, because the new gift is
        // checked without a host step and must already have its colours.
        template.GetComponent<SpawnedObj>()!.inventoryItem.itemQuality = quality;
        var gift = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<SpawnedObj>()!;
        var expected = gift.QualityColor;
        Assert.Equal(quality switch { Enums.ItemQuality.Epic => gift.epic, Enums.ItemQuality.Legendary => gift.legendry, _ => gift.standard }, expected);
        Assert.Equal(expected, gift.light!.color);
        // Compares red, green and blue only, which leaves the particles free to use their own
        // alpha.
        Assert.Equal((expected.R, expected.G, expected.B), (gift.particleSystem[0].startColor.R, gift.particleSystem[0].startColor.G, gift.particleSystem[0].startColor.B));
        Assert.Equal(expected, gift.Mat[0].material!.MainColor);
        filler.PanelOpen(gift.inventoryItem);
        // The panel has its own three colours, so the frame is compared with the filler's fields
        // and not with the gift's.
        Assert.Equal(quality switch { Enums.ItemQuality.Epic => filler.epic, Enums.ItemQuality.Legendary => filler.legendry, _ => filler.standard }, filler.itemQualityImage!.color);
    }
}
