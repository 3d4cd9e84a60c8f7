using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>
/// The bike shop on its camera: the camera glides from bike to bike, the screen shows the current
/// bike's ratings and price, and the action button buys or selects it and returns to the level.
/// </summary>
public sealed class shop_buttons_manager : Component
{
    public TextLabel button_text = null!;
    public Button purchase_btn = null!;
    public Vector3 field;
    public TextLabel car_price = null!;
    public TextLabel total_money = null!;
    public Transform[] cars = [];
    public short i;
    public bool can_change = true;
    public string name = "";
    public AudioSource? ads;
    public FillImage handling_img = null!;
    public FillImage speed_img = null!;
    public AudioClip? purchase_sound;
    public int lvl;

    /// <summary>The current bike's name, for the label under the ratings; not part of the shop's rules.</summary>
    public TextLabel? bike_name;

    private int shownMoney = int.MinValue;

    protected override void OnEnable()
    {
        Clock.TimeScale = 1;
        field = cars[0].Position - Transform.Position;
        ads = GetComponent<AudioSource>();
        if (ads is not null)
        {
            ads.Volume = 0.27f;
        }
        lvl = Store.GetInt(StoreKeys.LevelIndex);
        name_price_check();
    }

    protected override void OnDisable()
    {
        if (ads is not null && ads.Clip != purchase_sound)
        {
            ads.Clip = null;
        }
    }

    protected override void LateUpdate()
    {
        // Left and Right step the carousel here, so they do not move the focus ring too (the layout forgets it with the scene).
        World.Ui.HorizontalKeysMoveFocus = false;
        int money = Store.GetInt(StoreKeys.Coins);
        if (money != shownMoney)
        {
            shownMoney = money;
            total_money.Text = Decimal(money);
        }
        moveto();
        shake_obj();
        if (World.IsMobilePlatform)
        {
            if (Input.TouchCount > 0 && Input.Touches[0].Phase == TouchPhase.Moved)
            {
                float dx = Input.Touches[0].Delta.X;
                if (dx > 1)
                {
                    Ui_change("left");
                }
                else if (dx < -1)
                {
                    Ui_change("right");
                }
            }
        }
        else
        {
            if (Input.KeyPressed(Key.Right))
            {
                Ui_change("right");
            }
            if (Input.KeyPressed(Key.Left))
            {
                Ui_change("left");
            }
        }
    }

    /// <summary>Steps the carousel: "right" forward, anything else back; only once the camera has arrived.</summary>
    public void Ui_change(string dir)
    {
        if (can_change)
        {
            i = (short)(dir == "right" ? i + 1 : i - 1);
        }
        if (i >= cars.Length)
        {
            i = 0;
        }
        else if (i < 0)
        {
            i = (short)(cars.Length - 1);
        }
        name_price_check();
    }

    /// <summary>The action button: selects an owned bike, or buys an affordable one, and returns to the player's level.</summary>
    public void shop_buttons()
    {
        var record = Record();
        name = StoreKeys.Purchased(i);
        if (Store.GetInt(name) != 0)
        {
            Store.SetInt(StoreKeys.SelectedCar, i);
            World.Scenes.LoadScene(LevelScene(lvl));
        }
        else if (Store.GetInt(StoreKeys.Coins) >= record.price)
        {
            Store.SetInt(name, 1);
            Store.SetInt(StoreKeys.Coins, Store.GetInt(StoreKeys.Coins) - record.price);
            Store.Flush();
            total_money.Text = Decimal(Store.GetInt(StoreKeys.Coins));
            if (ads is not null)
            {
                ads.Clip = purchase_sound;
                ads.Volume = 0.7f;
                ads.Play();
            }
            Store.SetInt(StoreKeys.SelectedCar, i);
            World.Scenes.LoadScene(LevelScene(lvl));
        }
        name_price_check();
    }

    public void back() => World.Scenes.LoadScene(Names.MainMenuScene);

    /// <summary>Refreshes the action button, its caption and the price label for the current bike.</summary>
    public void name_price_check()
    {
        name = StoreKeys.Purchased(i);
        var record = Record();
        if (bike_name is not null)
        {
            bike_name.Text = record.GameObject.Name;
        }
        if (Store.GetInt(name) != 0)
        {
            button_text.Text = "Select";
            purchase_btn.Interactable = true;
            car_price.Text = record.price == 0 ? "FREE !" : "Bought !";
            return;
        }
        button_text.Text = "Buy";
        car_price.Text = record.withRealMoney
            ? record.real_money_price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " $"
            : Decimal(record.price) + " coins";
        purchase_btn.Interactable = Store.GetInt(StoreKeys.Coins) >= record.price;
    }

    /// <summary>Glides the camera to its resting point in front of the current bike and turns it to look just above it.</summary>
    private void moveto()
    {
        float dt = Clock.DeltaTime;
        var car = cars[i].Position;
        var goal = car - field;
        var position = Vector3.Lerp(Transform.Position, goal, Math.Clamp(3 * dt, 0f, 1f));
        Transform.Position = position;
        var look = CameraController.LookRotation(car + new Vector3(0, 2, 0) - position, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(2 * dt, 0f, 1f));
        can_change = Vector3.Distance(position, goal) < 3;
    }

    /// <summary>The current bike's ratings on the bars, and a gentle wobble on its stand.</summary>
    private void shake_obj()
    {
        var record = Record();
        handling_img.Fill = record.handle;
        speed_img.Fill = record.speed;
        float t = (float)Clock.Time;
        float wobble = MathF.Sin(20 * t);
        var bike = cars[i];
        bike.EulerAngles = new Vector3(wobble, bike.EulerAngles.Y, wobble);
    }

    /// <summary>
    /// The level to return to: the stored level while it is a level's build number (0 opens the
    /// loading screen, which starts at level 1), else one of the first levels at random. The purchase
    /// path uses the same bound, since a number past the last level names no level scene.
    /// </summary>
    private int LevelScene(int level) => level <= 15 ? level : Random.Range(1, 15);

    private car_class Record() => cars[i].GameObject.GetComponent<car_class>()!;

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
