using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>The shop's record of one bike: price, ratings and whether the player owns it.</summary>
public sealed class car_class : Component
{
    public bool withRealMoney;
    public float real_money_price;
    public bool is_purchased;
    public int price;
    public string name = "";
    public float handle;
    public float speed;

    /// <summary>Settles ownership when the bike is created: owned in the scene, or owned in the store.</summary>
    protected override void Awake()
    {
        int place = 0;
        var parent = Transform.Parent;
        if (parent is not null)
        {
            for (int k = 0; k < parent.ChildCount; k++)
            {
                if (parent.Children[k] == Transform)
                {
                    place = k;
                    break;
                }
            }
        }
        name = StoreKeys.Purchased(place);
        bool owned = is_purchased || Store.GetInt(name) == 1;
        is_purchased = owned;
        Store.SetInt(name, owned ? 1 : 0);
    }
}
