namespace PedalBridge.Game.state;

/// <summary>Object and scene names that scripts look up.</summary>
public static class Names
{
    /// <summary>The object that carries the bike kit's control hub.</summary>
    public const string GameScenario = "gameScenario";

    public const string ShopScene = "shop";

    public const string MainMenuScene = "main_menu";

    public const string LoadingScene = "loading";

    public const string RunnerScene = "runner";

    /// <summary>The four-wheel vehicle's showcase, after the runner in the build list.</summary>
    public const string OffroadScene = "offroad";

    /// <summary>The level select: every level as a card, the daily level and the player's own level files.</summary>
    public const string LevelSelectScene = "level_select";

    /// <summary>The race of a level file (from the data folder or --level-file), off the campaign.</summary>
    public const string LevelFileScene = "level_file";

    /// <summary>The race of the daily level, off the campaign.</summary>
    public const string DailyScene = "daily";
}
