namespace PedalBridge.Game.state;

/// <summary>The tags scene objects carry; scripts find one another and recognise what they touch by them.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Ground = "ground";
    public const string RaceEnd = "race_end";
    public const string DieZone = "die_zone";
    public const string Tnt = "TNT";
    public const string Enemy = "enemy";
    public const string Bot = "bot";
    public const string Crate = "crate";
    public const string Coin = "coin";
    public const string GameLogic = "game_logic";
    public const string WindManager = "wind_manager";
    public const string Path = "Path";
    public const string MainCamera = "MainCamera";

    /// <summary>The see-through ghost of the player's best run, which the race's own folders know only by this.</summary>
    public const string Ghost = "ghost";

    /// <summary>Runner obstacles, enemies (capitalised, unlike the race's hazards) and tokens.</summary>
    public const string Obstacle = "Obstacle";
    public const string RunnerEnemy = "Enemy";
    public const string Token = "Token";
}
