using System.Collections;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>The loading screen: picks the level from the stored level number and opens it in the background with a progress bar.</summary>
public sealed class scene_loader : Component
{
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

    /// <summary>One step per frame until the background load of scene <paramref name="num"/> is done.</summary>
    public IEnumerator scenesloader(int num)
    {
        var operation = World.Scenes.LoadSceneAsync(num);
        while (!operation.IsDone)
        {
            float p = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            sl.Fill = p;
            number_txt.Text = (p * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
    }
}
