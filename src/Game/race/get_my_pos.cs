using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.race;

/// <summary>A rider's place: asked of the ranking every frame after all updates and shown as 1ST, 2ND, 3ND ...</summary>
public sealed class get_my_pos : Component
{
    private static readonly string[] placeTexts = BuildPlaceTexts(32);

    public WorldText? rank_txt;
    public TextLabel? rank_txt2D;
    public race_calculation rc = null!;
    public int MyRank;
    public bool isForPlayer;

    /// <summary>"1ST" for the leader, the place and "ND" for every other place.</summary>
    public static string PlaceText(int rank) =>
        rank >= 0 && rank < placeTexts.Length ? placeTexts[rank] : Format(rank);

    protected override void Start()
    {
        if (isForPlayer)
        {
            if (rank_txt is not null)
            {
                rank_txt.Text = "player";
            }
            Invoke(nameof(desac), 3);
        }
    }

    protected override void LateUpdate()
    {
        MyRank = rc.get_my_pos(Name);
        var text = PlaceText(MyRank);
        if (rank_txt is not null && !isForPlayer)
        {
            rank_txt.Text = text;
        }
        if (rank_txt2D is not null)
        {
            rank_txt2D.Text = text;
        }
    }

    private void desac() => rank_txt?.GameObject.SetActive(false);

    // Cached so the per-frame text costs no allocation.
    private static string[] BuildPlaceTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = Format(i);
        }
        return texts;
    }

    private static string Format(int rank) => rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + (rank == 1 ? "ST" : "ND");
}
