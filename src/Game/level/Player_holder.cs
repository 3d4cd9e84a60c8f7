using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>Activates the bike the player chose in the shop.</summary>
public sealed class Player_holder : Component
{
    public GameObject[] players_list = [];

    /// <summary>
    /// The stored "selected_car" as an index into a list of <paramref name="count"/> bikes. A value
    /// outside the list (a hand-edited or older store) falls back to the first bike rather than
    /// leaving the level without a rider.
    /// </summary>
    public static int SelectedIndex(ProgressStore store, int count)
    {
        int selected = store.GetInt(StoreKeys.SelectedCar);
        return selected >= 0 && selected < count ? selected : 0;
    }

    protected override void OnEnable()
    {
        if (players_list.Length == 0)
        {
            return;
        }
        players_list[SelectedIndex(Store, players_list.Length)].SetActive(true);
    }
}
