using System.Globalization;
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// The answer a start-screen coin button gives: each press that spends plays a sound and sends a
/// short "-30" flying off the coin counter; the button is greyed while the stored balance cannot pay
/// for it. What the press buys is the level controller's own operation, unchanged.
/// </summary>
public sealed class CoinSpendFeedback : Component
{
    /// <summary>Seconds a "-N" takes to fly off and fade, on the real clock (the start screen stops the game clock).</summary>
    public const float FlightTime = 0.9f;

    public Button button = null!;

    /// <summary>Coins the operation asks for; below it the button is greyed.</summary>
    public int cost;

    /// <summary>The level controller's operation this button runs.</summary>
    public Action spend = null!;

    /// <summary>Where the flying amount starts: the coin counter, on the screen drawn over it.</summary>
    public Widget counter = null!;

    public Widget layer = null!;

    public AudioSource sound = null!;

    private readonly List<(TextLabel Label, float Age)> flying = [];

    /// <summary>Amounts still in flight, for tests.</summary>
    public int Flying => flying.Count;

    protected override void Awake() => button.AddListener(Pressed);

    protected override void OnDestroy() => button.RemoveListener(Pressed);

    /// <summary>The click: run the operation, and answer only if it took coins.</summary>
    public void Pressed()
    {
        int before = Store.GetInt(StoreKeys.Coins);
        spend();
        int spent = before - Store.GetInt(StoreKeys.Coins);
        if (spent <= 0)
        {
            return;
        }
        sound.Stop();
        sound.Play();
        var label = layer.Scene.CreateObject("spent_coins", layer.GameObject).AddComponent(new TextLabel
        {
            Text = "-" + spent.ToString(CultureInfo.InvariantCulture),
            FontSize = 44,
            Color = Palette.UiSpent,
            Align = TextAlign.Right,
            Order = layer.Order,
        });
        label.Place(counter.AnchorMin, counter.Offset, counter.Size);
        flying.Add((label, 0f));
    }

    /// <summary>Each frame: the flights move on, and the button greys while the balance is short.</summary>
    protected override void Update()
    {
        button.Interactable = Store.GetInt(StoreKeys.Coins) >= cost;
        for (int i = flying.Count - 1; i >= 0; i--)
        {
            var (label, age) = flying[i];
            age += Clock.UnscaledDeltaTime;
            if (age >= FlightTime)
            {
                Scene.Destroy(label.GameObject);
                flying.RemoveAt(i);
                continue;
            }
            float t = age / FlightTime;
            // Drops away under the counter, easing out, and fades in the second half.
            float ease = 1 - (1 - t) * (1 - t);
            label.Offset = counter.Offset + new Vector2(-30 * ease, 90 * ease);
            label.Color = label.Color.WithAlpha((byte)(255 * Math.Clamp(2 - 2 * t, 0, 1)));
            flying[i] = (label, age);
        }
    }
}
