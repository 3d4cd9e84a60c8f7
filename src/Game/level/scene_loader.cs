using System.Collections;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>The loading screen: picks the level from the stored level number and opens it in the background with a progress bar.</summary>
public sealed class scene_loader : Component
{
    // Made once, so a frame of the loading screen allocates no text.
    private static readonly string[] percentTexts = Enumerable.Range(0, 101)
        .Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    public FillImage sl = null!;
    public TextLabel number_txt = null!;

    protected override void Start()
    {
        try
        {
            World.Analytics.Initialize();
        }
        catch (Exception)
        {
            // Analytics never stops the game.
        }
        int level = Store.GetInt(StoreKeys.LevelIndex);
        int scene;
        if (level >= 3)
        {
            scene = Random.Range(1, 5);
        }
        else if (level == 1 || level == 2)
        {
            scene = level;
        }
        else
        {
            // 0 is a first launch; a negative number can only come from a damaged store, and is
            // treated the same way instead of opening a scene that does not exist.
            Store.SetInt(StoreKeys.LevelIndex, 1);
            scene = 1;
        }
        StartCoroutine(scenesloader(scene));
    }

    /// <summary>
    /// A fraction of the load as whole per cents ("92%", not "91.66667%"), rounded to the nearest: a
    /// figure that jitters in its sixth digit reads as noise, not progress.
    /// </summary>
    public static string PercentText(float fraction)
    {
        float f = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        int percent = (int)MathF.Round(f * 100f, MidpointRounding.AwayFromZero);
        return percentTexts[percent];
    }

    /// <summary>One step per frame until the background load of scene <paramref name="num"/> is done.</summary>
    public IEnumerator scenesloader(int num)
    {
        var operation = World.Scenes.LoadSceneAsync(num);
        while (!operation.IsDone)
        {
            float p = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            sl.Fill = p;
            number_txt.Text = PercentText(p);
            yield return null;
        }
    }
}
