namespace Fennel.Game.Services.Sound;

/// <summary>The names of the clips in <see cref="SoundBank"/>.</summary>
public static class SoundNames
{
    /// <summary>Soft tick of a pressed button.</summary>
    public const string ButtonClick = "ButtonClick";
    /// <summary>Rising chime of a bonus payout.</summary>
    public const string CoinAdd = "CoinAdd";
    /// <summary>High ding of a collected coin.</summary>
    public const string CollectCoin = "CollectCoin";
    /// <summary>Friendly pop of an ally joining.</summary>
    public const string CollectAlly = "CollectAlly";
    /// <summary>Dull thud of a runner hitting an obstacle.</summary>
    public const string DeathObstacle = "DeathObstacle";
    /// <summary>Gong and horn that open a fight.</summary>
    public const string Fight = "Fight";
    /// <summary>Two beeps before a fight.</summary>
    public const string Ready = "Ready";
    /// <summary>Falling tones of a loss.</summary>
    public const string LoseBattle = "LoseBattle";
    /// <summary>Upward whoop of a jump.</summary>
    public const string Jump = "Jump";
    /// <summary>Footstep loop of the run.</summary>
    public const string Running = "Running";
    /// <summary>Fanfare of a won fight.</summary>
    public const string WinBattle = "WinBattle";
    /// <summary>Attack variant: a swung whoosh.</summary>
    public const string AttackWhoosh = "AttackWhoosh";
    /// <summary>Attack variant: a metallic clang.</summary>
    public const string AttackClang = "AttackClang";
    /// <summary>Attack variant: a blunt thwack.</summary>
    public const string AttackThwack = "AttackThwack";
    /// <summary>Rising sparkle of a merge.</summary>
    public const string Merge = "Merge";
    /// <summary>Deep boom of a mine.</summary>
    public const string Explosion = "Explosion";
    /// <summary>Music loop of the menu and result screens.</summary>
    public const string MusicMenu = "MusicMenu";
    /// <summary>Music loop of the run.</summary>
    public const string MusicGamePlay = "MusicGamePlay";
    /// <summary>Music loop of the fight.</summary>
    public const string MusicBattle = "MusicBattle";
}
