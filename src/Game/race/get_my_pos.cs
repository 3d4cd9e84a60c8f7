using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.race;

/// <summary>A rider's place: asked of the ranking every frame after all updates and shown as 1ST, 2ND, 3RD, 4TH ...</summary>
public sealed class get_my_pos : Component
{
    private static readonly string[] placeTexts = BuildPlaceTexts(32);

    public WorldText? rank_txt;
    public TextLabel? rank_txt2D;
    public race_calculation rc = null!;
    public int MyRank;
    public bool isForPlayer;

    /// <summary>The place as an English ordinal: 1ST, 2ND, 3RD, 4TH … 11TH, 12TH, 13TH … 21ST.</summary>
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

    private static string Format(int rank) => rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + Suffix(rank);

    private static string Suffix(int rank)
    {
        int lastTwo = Math.Abs(rank % 100);
        if (lastTwo is >= 11 and <= 13)
        {
            return "TH";
        }
        return (lastTwo % 10) switch
        {
            1 => "ST",
            2 => "ND",
            3 => "RD",
            _ => "TH",
        };
    }
}
