/*
 * Assembles the customization screen in code and wires it to one CarCustomizeUIManager, which
 * receives the panels, buttons and factories and drives them afterwards. Build creates the marker
 * layer, the part card with its setter panels, the checkout and the rev and horn pages; some of
 * its callbacks capture variables that are filled further down. A press on a marker goes through
 * Open to the car's customization, and Close brings the markers back. Decals take another path:
 * DecalPanel covers the page and steers a camera and painter that DecalRig places in the scene.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Customization.Decals;
using Torqueline.Game.Customization.Setters;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;
using P = Torqueline.Game.Profile.Enums.CustomizePart;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The garage customization page: part list, the part panels with colour pickers, and the checkout.</summary>
internal static class MainMenuCustomizePage
{
    /// <summary>The parts offered, their name keys and prices.</summary>
    static readonly (P part, string key, int price)[] Offer =
    {
        (P.BodyColor1, "Body Color 1", 4000), (P.RimColor, "Rim Color", 1500), (P.CaliperColor, "Caliper Color", 800),
        (P.GlassColor, "Glass Color", 1200), (P.RimType, "Rims", 6000), (P.TireType, "Tires", 2500),
        (P.FrontLightColor, "Headlight Color", 1000), (P.NeonColor, "Neon", 3500), (P.PlateText, "Plate", 500),
        (P.ExhaustSound, "Exhaust Sound", 2000), (P.HornSound, "Horn", 600),
        (P.TurboSuperSound, "Turbo Sound", 2500), (P.MufflerSound, "Muffler", 1800),
        (P.BannerImage, "Banner", 300), (P.AvatarImage, "Avatar", 300),
        // Decals are painted, not bought: no price, so no checkout line.
        (P.CarPaint, "Decals", 0),
    };

    /// <summary>The player level that unlocks each part; parts not listed are open from the start.</summary>
    static readonly Dictionary<P, int> UnlockLevel = new()
    {
        [P.CaliperColor] = 2, [P.GlassColor] = 3, [P.RimType] = 4, [P.TireType] = 3, [P.NeonColor] = 5,
        [P.TurboSuperSound] = 6, [P.MufflerSound] = 4, [P.ExhaustSound] = 2,
    };

    /// <summary>
    /// Hands back three panels: the page itself, and the rev and horn pages, which are nested in it
    /// but reach the caller separately. Full-screen layers are laid out at 1920 by 1080.
    /// </summary>
    public static PanelAlpha Build(Canvas canvas, MenuUIManager ui, out PanelAlpha gas, out PanelAlpha horn)
    {
        var page = Page(canvas, "Customize");
        var screen = page.GameObject.AddComponent<CarCustomizeUIManager>(s =>
        {
            // GetValueOrDefault turns a part missing from UnlockLevel into level 0. Caliper Color
            // becomes price 800 with level 2, and Plate price 500 with level 0.
            foreach (var (part, key, price) in Offer)
                s.parts.Add(new CarCustomizeUIManager.Part { Name = key, partType = part, partMoney = price, partLevel = UnlockLevel.GetValueOrDefault(part) });
        });

        // The markers over the car: the car's part points put one here each (PartPointsManager).
        GameObject? panelCard = null;
        Text? title = null;
        var markers = UiBuilder.Node(page, "PartMarkers", Center, Vector2.Zero, new Vector2(1920, 1080));
        markers.GetComponent<RectTransform>()!.Stretch();
        screen.indicatorLayer = markers;
        var lockPicture = MainMenuPictures.Lock();
        // The card and the title go in as delegates because both variables are still null here and
        // are filled just below; each is read when a marker is clicked. The lock picture is made
        // once and shared by the markers.
        screen.markerFactory = layer => Marker(layer, screen, () => panelCard, () => title, lockPicture);
        Label(markers.GetComponent<RectTransform>()!, () => T("Customize").ToUpperInvariant(), TopLeft, new Vector2(60, 130), new Vector2(700, 60), 44);
        Label(markers.GetComponent<RectTransform>()!, () => T("Drag to turn the car") + "  ·  " + T("Click a marker to edit"), TopLeft, new Vector2(62, 190), new Vector2(900, 40), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);

        var panels = Card(page, "PartPanel", TopRight, new Vector2(-60, 140), new Vector2(560, 600));
        panelCard = panels.GameObject;
        // The open part's name over its panel.
        title = Label(panels, "", TopLeft, new Vector2(0, -52), new Vector2(560, 48), 36);
        screen.setMaterialDouble = Double(panels);
        screen.setMaterial = Single(panels);
        screen.setSingleColor = Light(panels);
        screen.setMesh = Mesh(panels);
        screen.setSound = Sound<SetSound>(panels, "Sound");
        screen.setSoundHorn = Sound<SetSoundHorn>(panels, "Horn");
        screen.setExhaust = Exhaust(panels);
        screen.setText = Plate(panels);
        screen.setBanner = BannerPanel(panels);
        // The decal panel hangs on the page and not on the card, as it uses the full layer for its
        // own two cards and the button row. Marker passes no card for CarPaint for the same
        // reason.
        screen.paintPanel = DecalPanel(page);
        screen.panelAlpha = page;
        screen.HidePanels();
        // An open part closes with OK (Return) or Back (Escape); the markers leave to the checkout
        // with Finish (F) or Back (Escape).
        var partBack = UiBuilder.Node(page, "PartBack", Center, Vector2.Zero, new Vector2(1920, 1080));
        partBack.GetComponent<RectTransform>()!.Stretch();
        // Both buttons run the same Close, so OK and Back differ only in place and key, and Back
        // does not mean cancel. Escape is also bound on mainBack and in the checkout, so these
        // layers need to be shown one at a time for the key to keep a single meaning.
        Btn(partBack.GetComponent<RectTransform>()!, () => T("OK"), TopRight, new Vector2(-60, 760), new Vector2(560, 84), () => Close(screen, panels.GameObject), Key.Return, accent: true);
        Btn(partBack.GetComponent<RectTransform>()!, () => "‹  " + T("Back"), TopLeft, new Vector2(24, 20), new Vector2(200, 68), () => Close(screen, panels.GameObject), Key.Escape, font: 30);
        partBack.SetActive(false);
        screen.partBackButton = partBack;
        panels.GameObject.SetActive(false);

        var mainBack = UiBuilder.Node(page, "MainBack", Center, Vector2.Zero, new Vector2(1920, 1080));
        mainBack.GetComponent<RectTransform>()!.Stretch();
        Btn(mainBack.GetComponent<RectTransform>()!, () => T("Finish") + "  ›", BottomLeft, new Vector2(60, -40), new Vector2(440, 92), screen.MainBackButton, Key.F, accent: true);
        Btn(mainBack.GetComponent<RectTransform>()!, () => "‹  " + T("Back"), TopLeft, new Vector2(24, 20), new Vector2(200, 68), screen.MainBackButton, Key.Escape, font: 30);
        screen.mainBackButton = mainBack;

        var checkout = Card(page, "Checkout", Center, new Vector2(0, 40), new Vector2(700, 640));
        Label(checkout, () => T("Total").ToUpperInvariant(), TopLeft, new Vector2(40, 24), new Vector2(300, 60), 44);
        var total = Label(checkout, "0", TopRight, new Vector2(-40, 24), new Vector2(300, 60), 44, TextAnchor.MiddleRight, Money);
        var items = UiBuilder.Node(checkout, "Items", TopLeft, new Vector2(40, 100), new Vector2(620, 380));
        screen.listParent = items.Transform;
        screen.totalMoneyText = total;
        screen.itemFactory = parent => Item(parent, screen);
        Btn(checkout, () => T("Buy"), BottomRight, new Vector2(-40, -36), new Vector2(300, 92), screen.BuyButton, Key.Y, accent: true, font: 38);
        Btn(checkout, () => T("Main Menu"), BottomLeft, new Vector2(40, -36), new Vector2(300, 92), screen.MainMenuButton, Key.Q, font: 32);
        // Back to the markers with every edit still on the car.
        Btn(checkout, () => "‹  " + T("Keep Editing"), TopLeft, new Vector2(40, -110), new Vector2(360, 84), screen.CancelButton, Key.Escape, font: 30);
        checkout.GameObject.SetActive(false);
        screen.listPanel = checkout.GameObject;

        gas = Page(page, "GasButton");
        // The click action is null because the button works while held: pointer down sets the gas
        // to 1 and pointer up returns it to 0. Without an InputApi instance a press does nothing.
        // The horn button below works the same way with true and false.
        var rev = Btn(gas, () => T("Gas Type"), BottomRight, new Vector2(-60, -40), new Vector2(300, 92), null, Key.W, accent: true);
        rev.onPointerDown.AddListener(() => { if (InputApi.Instance is { } i) i.desktopGas = 1f; });
        rev.onPointerUp.AddListener(() => { if (InputApi.Instance is { } i) i.desktopGas = 0f; });
        horn = Page(page, "HornButton");
        var hornButton = Btn(horn, () => T("Horn"), BottomRight, new Vector2(-380, -40), new Vector2(300, 92), null, Key.K);
        hornButton.onPointerDown.AddListener(() => { if (InputApi.Instance is { } i) i.desktopHorn = true; });
        hornButton.onPointerUp.AddListener(() => { if (InputApi.Instance is { } i) i.desktopHorn = false; });
        return page;
    }

    /// <summary>One marker over the car: a lit dot and the part's name; a locked part shows a padlock and its level.</summary>
    static CarCustomizeIndicator Marker(Transform layer, CarCustomizeUIManager screen, Func<GameObject?> card, Func<Text?> title, Texture lockPicture)
    {
        var go = new GameObject("PartMarker");
        go.Transform.SetParent(layer, false);
        var rt = go.AddComponent<RectTransform>().Place(Center, Vector2.Zero, new Vector2(206, 44));
        // The dot, not the middle of the label, sits on the part.
        rt.pivot = new Vector2(22f / 206f, 0.5f);
        // The button is made before the indicator, so its click reads this variable later; until
        // it is set the pattern below fails and a click is ignored.
        CarCustomizeIndicator? indicator = null;
        var button = Btn(rt, "", Center, Vector2.Zero, new Vector2(206, 44), () =>
        {
            // A locked part does not open. CarPaint gets a null card, so Open leaves the shared
            // card as it is and the part's own panel is used instead.
            if (indicator is { Locked: false }) Open(screen, indicator, indicator.customizePart == P.CarPaint ? null : card(), title());
        }, font: 20);
        button.topColor = ColorF.FromHex("#1A2030E6");
        button.bottomColor = ColorF.FromHex("#0E121CE6");
        // The dot starts at 8 and is 28 wide, so its centre is at 22, the number used in the pivot
        // above. Moving or resizing it means changing the fraction 22 / 206 as well, or the dot
        // slides off the part.
        var dot = UiBuilder.Widget<Image>(button, "Dot", MiddleLeft, new Vector2(8, 0), new Vector2(28, 28));
        dot.color = UiTheme.Accent;
        dot.cornerRadius = 14;
        dot.raycastTarget = false;
        var caption = button.GetComponentInChildren<Text>()!;
        caption.GetComponent<RectTransform>()!.Place(MiddleLeft, new Vector2(44, 0), new Vector2(154, 40));
        caption.alignment = TextAnchor.MiddleLeft;
        caption.fontSize = 20;
        TextFit.Attach(caption).authoredSize = 20;
        indicator = go.AddComponent<CarCustomizeIndicator>(c => { c.image = dot; c.Lock_ = lockPicture; c.text = caption; });
        indicator.button = button;
        go.AddComponent<MainMenuMarker>(m => { m.indicator = indicator; m.button = button; m.dot = dot; });
        return indicator;
    }

    /// <summary>
    /// Opens one part: names the card, puts the checkout away, shows the card and then hands the
    /// marker to the car's customization. The card goes on first because the setter panels are its
    /// children and would stay invisible under an inactive parent. Without a customization it
    /// returns before touching anything.
    /// </summary>
    static void Open(CarCustomizeUIManager screen, CarCustomizeIndicator indicator, GameObject? card, Text? title)
    {
        if (screen.carCustomize is null) return;
        // LastOrDefault lets the later entry win if a part is listed twice; a part with no entry
        // leaves the title as it was.
        if (title is not null && screen.parts.LastOrDefault(p => p.partType == indicator.customizePart) is { } entry)
            title.text = T(entry.Name).ToUpperInvariant();
        screen.listPanel?.SetActive(false);
        card?.SetActive(true);
        screen.carCustomize.ButonClick(indicator);
    }

    /// <summary>
    /// Leads from an open part back to the markers: the card goes off, the customization steps
    /// back, and the marker layer and main buttons return in place of the part's buttons. The card
    /// is required, while manager fields that are unset are skipped.
    /// </summary>
    static void Close(CarCustomizeUIManager screen, GameObject card)
    {
        card.SetActive(false);
        screen.carCustomize?.Back();
        screen.partBackButton?.SetActive(false);
        screen.indicatorLayer?.SetActive(true);
        screen.mainBackButton?.SetActive(true);
    }

    static CustomizeListItem Item(Transform parent, CarCustomizeUIManager screen)
    {
        // The row number is the count of items already listed, so the manager must add each item
        // before asking for the next, or two rows would share a place. The fourth item, row 3,
        // lies at 186; rows are 54 high in steps of 62, leaving a gap of 8.
        int row = screen.listItems.Count;
        var go = new GameObject("Item");
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>().Place(TopLeft, new Vector2(0, row * 62), new Vector2(620, 54));
        var bg = Fill(rt, "Row", ColorF.FromHex("#FFFFFF0D"));
        bg.cornerRadius = 10;
        var name = Label(rt, "", MiddleLeft, new Vector2(16, 0), new Vector2(330, 44), 28);
        var price = Label(rt, "", MiddleLeft, new Vector2(340, 0), new Vector2(160, 44), 28, TextAnchor.MiddleRight, Money);
        var cancel = Btn(rt, "✕", MiddleRight, new Vector2(-6, 0), new Vector2(70, 44), null, font: 26);
        return go.AddComponent<CustomizeListItem>(i => { i.nameText = name; i.priceText = price; i.cancelButton = cancel; });
    }

    // ---- panels ----

    static GameObject Holder(Image card, string name)
    {
        // The holder has the size of the card and starts at its corner, so positions inside a
        // setter panel read as positions on the card. The panels lie on top of each other, and
        // only one can be shown without overlap.
        var go = UiBuilder.Node(card, name, TopLeft, Vector2.Zero, new Vector2(560, 600));
        return go;
    }

    /// <summary>
    /// Builds a colour square with a hue slider under it and returns both, leaving the caller to
    /// link them in its setter component. The whole takes size.Y + 42 of height from pos, which is
    /// the room callers must keep free.
    /// </summary>
    static (ColorPlate plate, Slider hue) Picker(RectTransform parent, Vector2 pos, Vector2 size)
    {
        var plateGo = UiBuilder.Node(parent, "ColorPlate", TopLeft, pos, size);
        var plateImage = UiBuilder.Widget<Image>(plateGo.GetComponent<RectTransform>()!, "Square", TopLeft, Vector2.Zero, size);
        plateImage.raycastTarget = false;
        plateImage.cornerRadius = 0;
        var knob = UiBuilder.Widget<Image>(plateGo.GetComponent<RectTransform>()!, "Knob", TopLeft, Vector2.Zero, new Vector2(28, 28));
        knob.cornerRadius = 14;
        knob.borderColor = ColorF.White;
        knob.borderWidth = 3;
        knob.raycastTarget = false;
        var plate = plateGo.AddComponent<ColorPlate>(p => { p.plateImage = plateImage; p.knob = knob; });
        var hueTrack = UiBuilder.Widget<Image>(parent, "HueTrack", TopLeft, pos + new Vector2(0, size.Y + 16), new Vector2(size.X, 14));
        hueTrack.sprite = HueStrip();
        hueTrack.raycastTarget = false;
        // Strip and slider share a centre line: the strip is 14 high from size.Y + 16 and the
        // slider 38 high from size.Y + 4, so both centre on size.Y + 23. The slider also runs 10
        // past the strip at either end.
        var hue = UiBuilder.Widget<Slider>(parent, "Hue", TopLeft, pos + new Vector2(-10, size.Y + 4), new Vector2(size.X + 20, 38));
        return (plate, hue);
    }

    /// <summary>
    /// One strip shared by the pickers, made on first use and then kept; a picker must not change
    /// or release it, since the others show the same texture.
    /// </summary>
    static Texture? hueStrip;

    static Texture HueStrip()
    {
        if (hueStrip is not null) return hueStrip;
        hueStrip = new Texture(64, 1) { Repeat = false, Name = "HueStrip" };
        // Dividing by 63 and not 64 makes the last pixel reach hue 1, so the strip starts and ends
        // on red. Pixel 21 gives 21 / 63, a third, which is green.
        for (int x = 0; x < 64; x++) hueStrip.SetPixel(x, 0, Hsv.ToColor(x / 63f, 1f, 1f, 1f));
        hueStrip.Apply();
        return hueStrip;
    }

    /// <summary>
    /// The key serves both as the widget's name and as the text to translate. Label and slider
    /// together take 68 of height. The range is 0 to 1 unless the caller gives one, and no starting
    /// value is set here.
    /// </summary>
    static Slider LabeledSlider(RectTransform parent, string key, Vector2 pos, float width = 480f, float min = 0f, float max = 1f)
    {
        Label(parent, () => T(key), TopLeft, pos, new Vector2(width, 30), 24, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var s = UiBuilder.Widget<Slider>(parent, key, TopLeft, pos + new Vector2(-10, 30), new Vector2(width + 20, 38));
        s.minValue = min;
        s.maxValue = max;
        return s;
    }

    /// <summary>
    /// Two pickers of 230 with a gap of 20 fill 40 to 520 of the 560 wide card. Their hue sliders
    /// end at 40 + 230 + 42 = 312, which leaves Metallic free to start at 360. One pair of material
    /// sliders serves both tones.
    /// </summary>
    static SetMaterialDouble Double(Image card)
    {
        var go = Holder(card, "SetMaterialDouble");
        var rt = go.GetComponent<RectTransform>()!;
        // The two tones of the paint: its colour and the colour it mixes into.
        Label(rt, () => T("Color"), TopLeft, new Vector2(40, 2), new Vector2(230, 34), 24, TextAnchor.MiddleLeft, UiTheme.TextDim);
        Label(rt, () => T("Mix"), TopLeft, new Vector2(290, 2), new Vector2(230, 34), 24, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var (p1, h1) = Picker(rt, new Vector2(40, 40), new Vector2(230, 230));
        var (p2, h2) = Picker(rt, new Vector2(290, 40), new Vector2(230, 230));
        var m = LabeledSlider(rt, "Metallic", new Vector2(40, 360));
        var ss = LabeledSlider(rt, "Smoothness", new Vector2(40, 450));
        return go.AddComponent<SetMaterialDouble>(d => { d.colorPlate = p1; d.h = h1; d.colorPlate1 = p2; d.h1 = h2; d.m = m; d.ss = ss; });
    }

    static SetMaterial Single(Image card)
    {
        var go = Holder(card, "SetMaterial");
        var rt = go.GetComponent<RectTransform>()!;
        var (p, h) = Picker(rt, new Vector2(40, 40), new Vector2(480, 260));
        var m = LabeledSlider(rt, "Metallic", new Vector2(40, 380));
        var ss = LabeledSlider(rt, "Smoothness", new Vector2(40, 470));
        return go.AddComponent<SetMaterial>(d => { d.colorPlate = p; d.h = h; d.m = m; d.ss = ss; });
    }

    static SetSingleColor Light(Image card)
    {
        var go = Holder(card, "SetSingleColor");
        var rt = go.GetComponent<RectTransform>()!;
        var (p, h) = Picker(rt, new Vector2(40, 40), new Vector2(480, 380));
        return go.AddComponent<SetSingleColor>(d => { d.colorPlate = p; d.h = h; });
    }

    static SetMesh Mesh(Image card)
    {
        var go = Holder(card, "SetMesh");
        var rt = go.GetComponent<RectTransform>()!;
        var text = Label(rt, "", TopCenter, new Vector2(0, 220), new Vector2(300, 80), 56, TextAnchor.MiddleCenter);
        // Declared before the arrows so that their clicks can reach it; the component is added a
        // few lines later, and a click before that does nothing.
        SetMesh? mesh = null;
        Btn(rt, "‹", TopLeft, new Vector2(40, 210), new Vector2(100, 100), () => mesh?.BackButton(), Key.Left, font: 64);
        Btn(rt, "›", TopRight, new Vector2(-40, 210), new Vector2(100, 100), () => mesh?.NextButton(), Key.Right, font: 64);
        mesh = go.AddComponent<SetMesh>(m => m.indexText = text);
        var name = Label(rt, "", TopCenter, new Vector2(0, 330), new Vector2(480, 56), 36, TextAnchor.MiddleCenter, UiTheme.Accent);
        go.AddComponent<MainMenuStyleName>(n => { n.mesh = mesh; n.label = name; });
        return mesh;
    }

    /// <summary>
    /// Shared by the sound and horn panels, whose components are handled as separate types. The
    /// arrows call through next and back, which the switch fills once it knows the type; any other
    /// T would compile but leave the arrows without effect.
    /// </summary>
    static T Sound<T>(Image card, string name) where T : Component, new()
    {
        var go = Holder(card, name);
        var rt = go.GetComponent<RectTransform>()!;
        var text = Label(rt, "", TopCenter, new Vector2(0, 220), new Vector2(300, 80), 56, TextAnchor.MiddleCenter);
        Action? next = null, back = null;
        Btn(rt, "‹", TopLeft, new Vector2(40, 210), new Vector2(100, 100), () => back?.Invoke(), Key.Left, font: 64);
        Btn(rt, "›", TopRight, new Vector2(-40, 210), new Vector2(100, 100), () => next?.Invoke(), Key.Right, font: 64);
        var c = go.AddComponent<T>();
        switch (c)
        {
            case SetSound s: s.indexText = text; next = s.NextButton; back = s.BackButton; break;
            case SetSoundHorn h: h.indexText = text; next = h.NextButton; back = h.BackButton; break;
        }
        return c;
    }

    static SetExhaust Exhaust(Image card)
    {
        var go = Holder(card, "SetExhaust");
        var rt = go.GetComponent<RectTransform>()!;
        // The three sliders run from -20 to 6 instead of the default 0 to 1, so SetExhaust works
        // with values in that range. Their order matters: slider1 is exhaust, slider2 muffler and
        // slider3 turbo.
        var s1 = LabeledSlider(rt, "Exhaust", new Vector2(40, 80), min: -20f, max: 6f);
        var s2 = LabeledSlider(rt, "Muffler", new Vector2(40, 200), min: -20f, max: 6f);
        var s3 = LabeledSlider(rt, "Turbo", new Vector2(40, 320), min: -20f, max: 6f);
        return go.AddComponent<SetExhaust>(e => { e.slider1 = s1; e.slider2 = s2; e.slider3 = s3; });
    }

    static SetBanner BannerPanel(Image card)
    {
        var go = Holder(card, "SetBanner");
        var rt = go.GetComponent<RectTransform>()!;
        // Filled at the end of the method, since the setter needs both grids while the grids, tabs
        // and preview need the setter. Their lambdas read it at call time and cope with null until
        // then.
        SetBanner? panel = null;
        // The preview: the chosen banner with the avatar on it, the name and the level.
        var preview = Bar(rt, "Preview", TopLeft, new Vector2(40, 30), new Vector2(480, 120), ColorF.White, 14);
        var avatar = Bar(preview, "Avatar", MiddleLeft, new Vector2(14, 0), new Vector2(92, 92), ColorF.White, 46);
        var name = Label(preview, "", TopLeft, new Vector2(120, 18), new Vector2(350, 44), 34);
        var level = Label(preview, "", TopLeft, new Vector2(120, 64), new Vector2(350, 36), 24);
        go.AddComponent<MainMenuBannerPreview>(p => { p.banner = preview; p.avatar = avatar; p.nameText = name; p.levelText = level; p.panel = () => panel; });

        var bannerTab = Btn(rt, () => T("Banner"), TopLeft, new Vector2(40, 166), new Vector2(234, 56), () => panel?.Banner(), Key.Q, font: 26);
        var avatarTab = Btn(rt, () => T("Avatar"), TopRight, new Vector2(-40, 166), new Vector2(234, 56), () => panel?.Avatar(), Key.E, font: 26);
        _ = (bannerTab, avatarTab);
        var catalogue = Torqueline.Engine.Content.Resources.Load<GameData>(GameData.ResourcePath) ?? new GameData();
        // Two columns by three rows give six banners a page; the avatar grid shows eight. Picking
        // assigns the picture's path to the setter, and the last lambda turns the stored index
        // back into a path so the grid can tell which picture is chosen.
        var banners = Grid(rt, "BannerPage", catalogue.banners, 2, 3, new Vector2(232, 58), p => { if (panel is not null) panel.BannerSprite = p; },
            () => panel?.bannerObj is { } b && b.bannerIndex < catalogue.banners.Count ? catalogue.banners[b.bannerIndex] : null);
        var avatars = Grid(rt, "AvatarPage", catalogue.avatars, 4, 2, new Vector2(104, 104), p => { if (panel is not null) panel.AvatarSprite = p; },
            () => panel?.bannerObj is { } b && b.avatarIndex < catalogue.avatars.Count ? catalogue.avatars[b.avatarIndex] : null);
        panel = go.AddComponent<SetBanner>(b => { b.banner = banners; b.avatar = avatars; });
        // Both grids occupy the same place, so the avatars start hidden and the banners are the
        // first tab.
        avatars.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a fixed set of columns times rows buttons, and MainMenuPictureGrid pages the pictures
    /// through them. The list may be empty at this point: the decal page passes one that is filled
    /// later and then calls Show.
    /// </summary>
    static GameObject Grid(RectTransform parent, string name, List<string> pictures, int columns, int rows, Vector2 cell, Action<string> pick, Func<string?> chosen, Vector2? at = null)
    {
        var page = UiBuilder.Node(parent, name, TopLeft, at ?? new Vector2(40, 238), new Vector2(480, 340));
        var rt = page.GetComponent<RectTransform>()!;
        var grid = page.AddComponent<MainMenuPictureGrid>(g => { g.pictures = pictures; g.pick = pick; g.chosen = chosen; });
        // Spreads the columns over the width of 480: two banners of 232 leave 16 between them,
        // four cards of 104 leave 64 / 3, about 21.3. A single column takes 0, which avoids
        // dividing by zero.
        float gapX = columns > 1 ? (480 - columns * cell.X) / (columns - 1) : 0, gapY = 12;
        for (int k = 0; k < columns * rows; k++)
        {
            // A copy for the click lambda. The loop variable is shared by all of them, so without
            // the copy each button would press the final k, 8 on a 4 by 2 grid.
            int slot = k;
            var b = Btn(rt, "", TopLeft, new Vector2(k % columns * (cell.X + gapX), k / columns * (cell.Y + gapY)), cell, () => grid.Press(slot), font: 20);
            b.topColor = b.bottomColor = ColorF.FromHex("#0B0F19");
            var picture = Bar(b, "Picture", Center, Vector2.Zero, cell - new Vector2(8, 8), ColorF.White, 8);
            _ = picture;
            var frame = Bar(b, "Frame", Center, Vector2.Zero, cell, ColorF.Clear, 10);
            frame.borderColor = UiTheme.Accent;
            frame.borderWidth = 4;
            frame.GameObject.SetActive(false);
            grid.buttons.Add(b);
        }
        // Under the last row: 3 * (58 + 12) + 8 = 218 for banners and 2 * (104 + 12) + 8 = 240 for
        // avatars and decals. With buttons 56 high both stay within the node's 340.
        float below = rows * (cell.Y + gapY) + 8;
        Btn(rt, "‹", TopLeft, new Vector2(0, below), new Vector2(90, 56), grid.Back, Key.Comma, font: 40);
        grid.pageText = Label(rt, "", TopCenter, new Vector2(0, below), new Vector2(200, 56), 26, TextAnchor.MiddleCenter, UiTheme.TextDim);
        Btn(rt, "›", TopRight, new Vector2(0, below), new Vector2(90, 56), grid.Next, Key.Period, font: 40);
        return page;
    }

    // ---- decals ----

    /// <summary>
    /// The paint panel: the owned decal cards, size, angle, opacity and tint, and the stamp, mirror,
    /// undo and clear buttons; with the painting camera and the painter it drives.
    /// </summary>
    static GameObject DecalPanel(PanelAlpha page)
    {
        var manager = DecalRig();
        var panel = UiBuilder.Node(page, "PaintPanel", TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        var rt = panel.GetComponent<RectTransform>()!;

        var tint = Card(rt, "DecalTint", TopLeft, new Vector2(60, 140), new Vector2(440, 560));
        Label(tint, () => T("Decal").ToUpperInvariant(), TopLeft, new Vector2(30, 18), new Vector2(380, 50), 36);
        var (plate, hue) = Picker(tint.GetComponent<RectTransform>()!, new Vector2(30, 90), new Vector2(380, 360));
        var color = tint.GameObject.AddComponent<SetSingleColor>(c => { c.colorPlate = plate; c.h = hue; });
        color.color = ColorF.White;

        var card = Card(rt, "DecalCards", TopRight, new Vector2(-60, 140), new Vector2(560, 600));
        var crt = card.GetComponent<RectTransform>()!;
        var catalogue = Torqueline.Engine.Content.Resources.Load<GameData>(GameData.ResourcePath) ?? new GameData();
        // Empty until onOpen fills it. The grid below is built around this list, so it has to be
        // refilled in place and not replaced.
        var owned = new List<string>();
        var chooser = card.GameObject.AddComponent<GrafitiButton>(g => g.buttonString = "Decal");
        InventoryItem? CardOf(string path)
        {
            // The id is the item's position in the whole catalogue, not among the decal cards. It
            // is written to a copy, which keeps the catalogue's entry unchanged. A basic picture
            // that belongs to no card finds -1 and returns null.
            int i = catalogue.inventoryItems.FindIndex(it => it.itemType == Enums.InventoryItemType.DecalCard && it.itemSprite == path);
            if (i < 0) return null;
            var item = catalogue.inventoryItems[i].Copy();
            item.id = i;
            return item;
        }
        var grid = Grid(crt, "DecalPage", owned, 4, 2, new Vector2(104, 104), path =>
        {
            // One GrafitiButton serves the whole grid, so path, picture and card are set before
            // Click, which would otherwise act on the previous choice.
            chooser.picturePath = path;
            chooser.picture = Torqueline.Game.Economy.Sprites.Load(path);
            chooser.card = CardOf(path);
            chooser.Click();
        }, () => DecalManager.Instance?.PicturePath, new Vector2(40, 24));
        var size = LabeledSlider(crt, "Size", new Vector2(40, 330));
        size.value = 0.5f;
        var angle = LabeledSlider(crt, "Angle", new Vector2(40, 415), min: -180f, max: 180f);
        var opacity = LabeledSlider(crt, "Opacity", new Vector2(40, 500));
        opacity.value = 1f;

        var ui = panel.AddComponent<CarPaintUI>(u =>
        {
            u.scale = size; u.rot = angle; u.opasity = opacity; u.singleColor = color; u.decalManager = manager;
            u.decals.Add(grid);
        });
        // Rebuilds the list on opening, so cards gained or used up since are counted. Cards follow
        // the catalogue's order, entries with an amount of 0 are left out, and Distinct keeps a
        // picture shared by two cards from showing twice.
        ui.onOpen = () =>
        {
            // The basic pictures, then the pictures of the cards the player holds.
            var have = Data.GetInventoryData().items.Where(e => e.itemAmount > 0 && e.item.itemType == Enums.InventoryItemType.DecalCard).Select(e => e.item.itemSprite ?? "").ToHashSet();
            owned.Clear();
            owned.AddRange(DecalManager.BasicPictures);
            owned.AddRange(catalogue.inventoryItems.Where(it => it.itemType == Enums.InventoryItemType.DecalCard && it.itemSprite is not null && have.Contains(it.itemSprite)).Select(it => it.itemSprite!).Distinct());
            var g = grid.GetComponent<MainMenuPictureGrid>()!;
            // The list may have become shorter, so the page returns to 0 before the grid is drawn.
            g.page = 0;
            g.Show();
            // Presses the first picture only while none is chosen, so a choice made earlier
            // survives reopening.
            if (owned.Count > 0 && DecalManager.Instance?.PicturePath is null) g.Press(0);
        };

        // Actions along the bottom; the view turns around the car with the arrows.
        float y = -40;
        Btn(rt, "‹", BottomCenter, new Vector2(-560, y), new Vector2(100, 92), () => manager.Turn(-45f), Key.Left, font: 56);
        Btn(rt, () => T("Mirror"), BottomCenter, new Vector2(-370, y), new Vector2(250, 92), ui.DecalMirorButton, Key.M, font: 30);
        Btn(rt, () => T("Undo"), BottomCenter, new Vector2(-110, y), new Vector2(240, 92), ui.DecalUndo, Key.Z, font: 30);
        Btn(rt, () => T("Clear"), BottomCenter, new Vector2(140, y), new Vector2(240, 92), ui.DecalClear, Key.X, font: 30);
        Btn(rt, () => T("Stamp"), BottomCenter, new Vector2(400, y), new Vector2(260, 92), ui.DecalPress, Key.Space, accent: true, font: 34);
        Btn(rt, "›", BottomCenter, new Vector2(590, y), new Vector2(100, 92), () => manager.Turn(45f), Key.Right, font: 56);
        // The bar has the x and width of the Mirror button and serves as its on light through
        // mirrorIndicator.
        var mirrorOn = Bar(rt, "MirrorOn", BottomCenter, new Vector2(-370, y - 80), new Vector2(250, 8), UiTheme.Accent, 4);
        ui.mirrorIndicator = mirrorOn.GameObject;
        Label(rt, () => T("Click the car to place the decal"), BottomCenter, new Vector2(0, y - 110), new Vector2(1000, 44), 26, TextAnchor.MiddleCenter, UiTheme.TextDim);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The painting camera, the aim, the painter and its mirrored twin.</summary>
    static DecalManager DecalRig()
    {
        // Both cameras are found by name; without the menu rig, MainCamera and mainPivot below
        // stay null.
        var rig = GameObject.Find("MenuCameraRig");
        var mainCamera = rig?.Transform.Find("Main Camera")?.GameObject;
        var root = new GameObject("DecalPainting");
        var pivot = root.CreateChild("DecalCameraPivot", new Vector3(0f, 0.5f, 0f));
        // The camera is a child 7.2 behind the pivot, so turning the pivot carries it round the
        // car at a constant distance. It starts inactive, and the manager receives it as
        // DecalCamera beside the menu's own camera.
        var camGo = pivot.CreateChild("DecalCamera", new Vector3(0f, 1.3f, -7.2f));
        camGo.Transform.LocalRotation = MathEx.Euler(9f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 40f; c.backgroundColor = ColorF.FromHex("#06080E"); });
        camGo.SetActive(false);
        var mirrorPivot = root.CreateChild("DecalMirrorPivot");
        var aim = root.CreateChild("DecalAim", new Vector3(0f, 1f, 0f));
        var painter = root.AddComponent<DecalPainter>();
        // Two rays share the painter, camera and aim, and each has a marker of its own; mirrored
        // sets the second apart. This one is switched off as a component and the mirrored one as a
        // whole object, matching what the helper holds: a DecalRay for the first, a GameObject for
        // the second.
        var ray = root.CreateChild("DecalRay").AddComponent<DecalRay>(r => { r.painter = painter; r.from = camGo.Transform; r.to = aim.Transform; r.marker = Marker(root); });
        ray.Enabled = false;
        var mirror = root.CreateChild("DecalMirror");
        mirror.AddComponent<DecalRay>(r => { r.painter = painter; r.from = camGo.Transform; r.to = aim.Transform; r.mirrored = true; r.marker = Marker(root); });
        mirror.SetActive(false);
        var helper = root.AddComponent<DecalHelper>(h => { h.decal = ray; h.decalMirror = mirror; h.paintM = painter; h.decalCam = camGo.Transform; h.camera = cam; h.decalT = aim.Transform; });
        // Added last, when the objects it refers to exist. Both center and camTrans are the camera
        // pivot, while mainPivot is the menu camera's rig.
        return root.AddComponent<DecalManager>(m =>
        {
            m.center = pivot.Transform; m.MainCamera = mainCamera; m.DecalCamera = camGo; m.decalHelper = helper;
            m.camTrans = pivot.Transform; m.mirrorTrans = mirrorPivot.Transform; m.mainPivot = rig?.Transform;
        });
    }

    /// <summary>A see-through square that shows the picture where a stamp would land.</summary>
    static MeshRenderer Marker(GameObject parent)
    {
        // A square of side 1 around its own origin with its normal toward -z, so the object's
        // scale is directly the size of the marker.
        var mesh = new MeshData { Name = "DecalMarker" };
        mesh.AddQuad(new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f), -Vector3.UnitZ);
        var go = parent.CreateChild("DecalMarker");
        var r = go.AddComponent<MeshRenderer>(m => { m.mesh = mesh; m.material = Material.Unlit(ColorF.White.WithAlpha(0.8f)); m.castShadows = false; });
        go.SetActive(false);
        return r;
    }

    static SetText Plate(Image card)
    {
        var go = Holder(card, "SetText");
        var rt = go.GetComponent<RectTransform>()!;
        Label(rt, () => T("Plate"), TopLeft, new Vector2(40, 160), new Vector2(480, 40), 28, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var field = UiBuilder.Widget<InputField>(rt, "PlateField", TopLeft, new Vector2(40, 210), new Vector2(480, 90));
        // The limit sits on the field, so text typed for the plate stops at 10 characters before
        // SetText reads it.
        field.characterLimit = 10;
        field.fontSize = 44;
        return go.AddComponent<SetText>(t => t.inputField = field);
    }
}
