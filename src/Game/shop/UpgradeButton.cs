using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>
/// What the three upgrade buttons share: a stored level (0 counts as 1), a price of level × a factor
/// fixed when the screen opens (by the level's parity), and a purchase that lowers both the stored
/// balance and the run's coin count. Subclasses give the key, the factors and the label.
/// </summary>
public abstract class UpgradeButton : Component
{
    public Button myselfButton = null!;
    public int total_coins;
    public int level;
    public int price;
    public TextLabel level_txt = null!;
    public TextLabel price_txt = null!;
    public int factor;

    protected abstract string LevelKey { get; }

    protected abstract int OddFactor { get; }

    protected abstract int EvenFactor { get; }

    /// <summary>The level label after a purchase.</summary>
    protected abstract string LevelLabel(int newLevel);

    protected override void Start()
    {
        total_coins = Store.GetInt(StoreKeys.Coins);
        myselfButton = GetComponent<Button>()!;
        myselfButton.AddListener(action);
        level = Store.GetInt(LevelKey);
        if (level == 0)
        {
            level = 1;
        }
        factor = level % 2 != 0 ? OddFactor : EvenFactor;
        price = level * factor;
        level_txt.Text = "LEVEL" + Decimal(level);
        price_txt.Text = Decimal(price);
        if (total_coins < price)
        {
            myselfButton.Interactable = false;
        }
    }

    protected override void LateUpdate()
    {
        total_coins = Store.GetInt(StoreKeys.Coins);
        if (total_coins < price)
        {
            myselfButton.Interactable = false;
        }
    }

    protected override void OnDestroy() => myselfButton?.RemoveListener(action);

    public void action()
    {
        if (total_coins < price)
        {
            return;
        }
        total_coins -= price;
        Store.SetInt(StoreKeys.Coins, total_coins);
        Store.Flush();
        coin.coins_number -= price;
        level++;
        Store.SetInt(LevelKey, level);
        level_txt.Text = LevelLabel(level);
        price = level * factor;
        price_txt.Text = Decimal(price);
    }

    protected static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
