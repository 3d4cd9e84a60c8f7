/*
 * Builds the bike shop scene in one pass: floor and sun, a lit stand for each entry of
 * `Bikes.All`, the screen widgets, and last the camera, which carries the `shop_buttons_manager`.
 * The order matters, because the manager is handed the labels, bars, purchase button and stand
 * transforms built before it. The buttons in turn get their click handlers only once the manager
 * exists. `Upgrade` builds the three upgrade rows, each driven by its own `UpgradeButton`
 * component.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>The bike shop: the garage's bikes on stands in a row, the shop camera and its screen with the upgrades.</summary>
public static class ShopBuilder
{
    /// <summary>
    /// Distance between neighbouring stands along X: bike n stands at n * 7, so the third is at 14.
    /// The floor's centre and width derive from it as well, so changing it moves the row and the
    /// floor together.
    /// </summary>
    public const float Spacing = 7f;

    /// <summary>Where the camera views each bike from, relative to the bike.</summary>
    public static readonly Vector3 CameraOffset = new(-1.2f, 2.6f, 7f);

    /// <summary>
    /// Needs at least one bike in `Bikes.All`, since the camera is placed and aimed from `cars[0]`.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The box is 0.1 thick and centred at -0.05, which puts its top at height 0, where the
        // stands are placed. With three bikes it is 7 * 3 + 30 = 51 wide and centred on the middle
        // one. The centre stays at `Spacing` for other counts, so a longer row extends further to
        // the right of it.
        var floor = scene.CreateObject("floor", new Vector3(Spacing, -0.05f, 0));
        floor.AddComponent(new MeshRenderer()).Add(MeshKind.Box, Palette.Road, Vector3.Zero, new Vector3(Spacing * Bikes.All.Count + 30, 0.1f, 30));
        var sun = scene.CreateObject("sun", new Vector3(0, 20, 10));
        sun.Transform.Rotation = Rotations.FromEuler(50, 160, 0);
        // The race's sunlight and sky, so a bike looks in the shop as it will on the road.
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(199, 194, 179) });

        // The records take their ownership keys from their place under this parent, so it holds the bikes only, in shop order.
        var garage = scene.CreateObject("bikes");
        // Filled in the order of `Bikes.All`, so an index means the same bike in both.
        var cars = new Transform[Bikes.All.Count];
        for (int n = 0; n < cars.Length; n++)
        {
            var model = Bikes.All[n];
            // Created at the scene root and not under `garage`, whose children must be bikes only.
            // It hangs in front of the stand, on the side the camera looks from.
            var lamp = scene.CreateObject($"lamp_{n}", new Vector3(n * Spacing, 4.5f, 2));
            lamp.AddComponent(new Light { Color = new Color(255, 240, 210), Range = 9, Intensity = 1.2f, ShowLamp = false });

            // Each carousel entry is a stand on the floor with its bike on top, so the camera's look
            // two units above the entry falls on the middle of the bike.
            var stand = scene.CreateObject(model.Name, garage);
            stand.Transform.Position = new Vector3(n * Spacing, 0, 0);
            stand.Transform.Rotation = Rotations.FromEuler(0, 120, 0);
            // The record takes its starting values from the catalogue entry and sits on the stand,
            // the direct child of `garage`, not on the bike model below it.
            stand.AddComponent(new car_class
            {
                price = model.Price,
                is_purchased = model.OwnedFromStart,
                handle = model.Handle,
                speed = model.Speed,
            });
            // A disc 0.2 high centred at 0.1, so it rests on the floor and its top is at 0.2. The
            // alpha is forced to 255 because the colour is shared with the screen panels.
            stand.AddComponent(new MeshRenderer()).Add(MeshKind.Cylinder, Palette.UiDark.WithAlpha(255), new Vector3(0, 0.1f, 0), new Vector3(3.2f, 0.2f, 3.2f));
            var bike = scene.CreateObject("bike", stand);
            // The 0.2 is the stand's height, so the two must change together. As a child of the
            // stand, the bike also takes its turn of 120 degrees.
            bike.Transform.LocalPosition = new Vector3(0, BikeFactory.RideHeight + 0.2f, 0);
            BikeFactory.AddModel(bike, model);
            cars[n] = stand.Transform;
        }

        var screen = UiKit.Canvas(scene, "shop_canvas");
        UiKit.Label(screen, "title", "BIKE SHOP", UiKit.Top, new Vector2(0, 24), 60, new Vector2(600, 80));
        UiKit.Box(screen, "money_back", UiKit.TopRight, new Vector2(-24, 22), new Vector2(220, 56), Palette.UiDark, 1f);
        UiKit.CoinIcon(screen, "coin_icon", UiKit.TopRight, new Vector2(-190, 32));
        var money = UiKit.Label(screen, "total_money", "0", UiKit.TopRight, new Vector2(-36, 28), 40, new Vector2(140, 46), TextAlign.Right);

        var panel = UiKit.Box(screen, "bike_panel", UiKit.BottomLeft, new Vector2(30, -30), new Vector2(420, 250), Palette.UiDark, 0.15f);
        var bikeName = UiKit.Label(panel, "bike_name", "", UiKit.TopLeft, new Vector2(20, 14), 40, new Vector2(380, 50), TextAlign.Left);
        UiKit.Label(panel, "handling_label", "HANDLING", UiKit.TopLeft, new Vector2(20, 74), 24, new Vector2(200, 30), TextAlign.Left);
        UiKit.Box(panel, "handling_back", UiKit.TopLeft, new Vector2(20, 106), new Vector2(380, 22), Palette.UiDark, 1f);
        // The bar is inset by 4 on each side of its backing: it starts at 24, 110 against 20, 106
        // and measures 372 x 14 against 380 x 22. The speed bar below keeps the same margins.
        var handling = UiKit.Bar(panel, "handling_img", UiKit.TopLeft, new Vector2(24, 110), new Vector2(372, 14), Palette.UiGreen);
        UiKit.Label(panel, "speed_label", "SPEED", UiKit.TopLeft, new Vector2(20, 136), 24, new Vector2(200, 30), TextAlign.Left);
        UiKit.Box(panel, "speed_back", UiKit.TopLeft, new Vector2(20, 168), new Vector2(380, 22), Palette.UiDark, 1f);
        var speed = UiKit.Bar(panel, "speed_img", UiKit.TopLeft, new Vector2(24, 172), new Vector2(372, 14), Palette.Ui);
        var price = UiKit.Label(panel, "car_price", "", UiKit.TopLeft, new Vector2(20, 202), 30, new Vector2(380, 40), TextAlign.Left);

        // The button's own text stays empty because the caption is a separate child label, which
        // the manager receives as `button_text`.
        var purchase = UiKit.Button(screen, "purchase_btn", "", UiKit.Bottom, new Vector2(0, -40), null, new Vector2(300, 86));
        var caption = UiKit.Label(purchase, "button_text", "Buy", UiKit.Center, Vector2.Zero, 38, new Vector2(280, 60));
        caption.Color = Color.Black;
        var left = UiKit.Button(screen, "left_btn", "<", new Vector2(0, 0.5f), new Vector2(30, 0), null, new Vector2(90, 90));
        var right = UiKit.Button(screen, "right_btn", ">", new Vector2(1, 0.5f), new Vector2(-30, 0), null, new Vector2(90, 90));
        var back = UiKit.Button(screen, "back_button", "BACK", UiKit.TopLeft, new Vector2(24, 22), null, new Vector2(180, 64), Palette.UiGreen);
        back.TextColor = Palette.UiText;

        var upgrades = UiKit.Box(screen, "upgrades", UiKit.BottomRight, new Vector2(-30, -30), new Vector2(330, 300), Palette.UiDark, 0.15f);
        UiKit.Label(upgrades, "upgrades_title", "UPGRADES", UiKit.Top, new Vector2(0, 10), 30, new Vector2(300, 40));
        Upgrade(upgrades, "SPEED", 0, new more_speed());
        Upgrade(upgrades, "HANDLING", 1, new more_handle());
        Upgrade(upgrades, "NITRO", 2, new more_nitro());

        // The camera's place in front of the first bike is its view of every bike: it glides from one to the next.
        var camera = scene.CreateObject("shop_camera", cars[0].Position + CameraOffset);
        camera.Tag = Tags.MainCamera;
        // Reads the camera's position, so it must follow the placement above. The target is two
        // units above the first stand, which gives a view slightly downwards, from height 2.6 to
        // 2.
        camera.Transform.Rotation = level.CameraController.LookRotation(cars[0].Position + new Vector3(0, 2, 0) - camera.Transform.Position, Vector3.UnitY);
        camera.AddComponent(new Camera { FieldOfView = 50, Background = Palette.Sky, FogDensity = 0.012f, FogColor = Palette.Fog });
        camera.AddComponent(new AudioSource());
        var shop = camera.AddComponent(new shop_buttons_manager
        {
            button_text = caption,
            purchase_btn = purchase,
            car_price = price,
            total_money = money,
            cars = cars,
            handling_img = handling,
            speed_img = speed,
            purchase_sound = SoundBank.Purchase,
            bike_name = bikeName,
        });
        purchase.AddListener(shop.shop_buttons);
        // `Ui_change` takes the direction as a string, so a lambda wraps it to fit the listener,
        // which has no parameters.
        left.AddListener(() => shop.Ui_change("left"));
        right.AddListener(() => shop.Ui_change("right"));
        back.AddListener(shop.back);
        // The Left and Right keys step the carousel (the shop reads them itself); Up, Down, Tab and the pad move the focus.
        left.PadShortcuts.Add(Engine.Input.PadButton.LeftShoulder);
        right.PadShortcuts.Add(Engine.Input.PadButton.RightShoulder);
        purchase.FocusFirst = true;
        back.Cancel = true;
    }

    /// <summary>
    /// Adds one row to the upgrades panel and connects its labels to the given component. Object
    /// names come from the title, so "NITRO" gives `nitro_title`, `nitro_level` and
    /// `nitro_upgrade`, and titles must differ to keep the names distinct. The invariant
    /// lower-casing keeps them the same under every system language.
    /// </summary>
    private static void Upgrade(Panel panel, string title, int row, UpgradeButton upgrade)
    {
        // Rows start at 58, below the heading, and are 78 apart. Row 2 starts at 214 and its
        // button ends at 214 + 6 + 60 = 280, inside the panel's 300; a fourth row would need a
        // taller panel.
        float y = 58 + row * 78;
        UiKit.Label(panel, title.ToLowerInvariant() + "_title", title, UiKit.TopLeft, new Vector2(18, y + 8), 24, new Vector2(140, 30), TextAlign.Left);
        var level = UiKit.Label(panel, title.ToLowerInvariant() + "_level", "LEVEL1", UiKit.TopLeft, new Vector2(18, y + 38), 20, new Vector2(140, 26), TextAlign.Left);
        var button = UiKit.Button(panel, title.ToLowerInvariant() + "_upgrade", "", UiKit.TopRight, new Vector2(-18, y + 6), null, new Vector2(150, 60));
        var price = UiKit.Label(button, "price", "0", UiKit.Center, Vector2.Zero, 30, new Vector2(140, 44));
        price.Color = Color.Black;
        UiKit.CoinIcon(button, "price_icon", new Vector2(0, 0.5f), new Vector2(16, 0), 30);
        // The labels are assigned before the component is attached, so it already has them when it
        // joins the button's object.
        upgrade.level_txt = level;
        upgrade.price_txt = price;
        button.GameObject.AddComponent(upgrade);
    }
}
