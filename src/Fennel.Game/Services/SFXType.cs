namespace Fennel.Game.Services;

/// <summary>The sound effects and music tracks of the sound facade.</summary>
public enum SFXType
{
    ButtonClick = 0,
    CoinAdd = 1,
    CollectCoin = 2,
    CollectAlly = 3,
    DeathObstacle = 4,
    Fight = 5,
    LoseBattle = 6,
    Jump = 7,
    MusicBattle = 8,
    MusicGamePlay = 9,
    MusicMenu = 10,
    Running = 11,
    WinBattle = 12,
    Attack = 13,
    Ready = 14,
    Merge = 15,
    Explosion = 16,
}
