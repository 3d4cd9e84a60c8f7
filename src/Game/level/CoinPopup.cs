using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.shop;

namespace PedalBridge.Game.level;

/// <summary>
/// The "+1" under the coin counter when a coin is taken in a race. Coins taken close after each other
/// count up in the one popup ("+2", "+3" …), which pops again at each; it goes once no coin has come for
/// <see cref="Linger"/> seconds. Looks at the run's count after every update; spending at the start
/// screen only moves the count down, and pops nothing.
/// </summary>
public sealed class CoinPopup : Component
{
    /// <summary>Seconds the popup stays after the last coin of a run of pickups.</summary>
    public const float Linger = 0.9f;

    /// <summary>Seconds of the pop: the text starts this much larger and settles.</summary>
    public const float PopTime = 0.15f;

    public const float PopScale = 1.45f;

    public TextLabel label = null!;

    private int seen;
    private int run;
    private float sinceLast = float.PositiveInfinity;

    // "+1" … made once for the coins of the level, so a pickup makes no string.
    private string[] texts = [];

    /// <summary>Coins counted in the popup now; 0 when it is not shown.</summary>
    public int Run => run;

    protected override void Start()
    {
        seen = coin.coins_number;
        int coins = Scene.All<coin>().Count;
        texts = new string[coins + 1];
        for (int i = 1; i < texts.Length; i++)
        {
            texts[i] = Text(i);
        }
        label.Text = "";
    }

    protected override void LateUpdate()
    {
        int count = coin.coins_number;
        if (count > seen && GameLogic.gameStarted)
        {
            run += count - seen;
            sinceLast = 0;
            label.Text = run < texts.Length ? texts[run] : Text(run);
        }
        seen = count;
        if (run == 0)
        {
            return;
        }
        sinceLast += Clock.DeltaTime;
        if (sinceLast >= Linger)
        {
            run = 0;
            label.Text = "";
            label.Scale = 1f;
            return;
        }
        label.Scale = sinceLast < PopTime ? PopScale - (PopScale - 1f) * (sinceLast / PopTime) : 1f;
    }

    private static string Text(int n) => "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
