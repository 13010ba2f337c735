using Fennel.Game.Fighters;
using Fennel.Game.Flow;
using Fennel.Game.Levels;
using Fennel.Game.Save;
using Fennel.Game.Services.Advertising;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// A development aid: opens one screen of the interface directly, filled with sample values, so it can
/// be looked at or captured without playing up to it. Call it after the game scene has run a frame.
/// </summary>
public static class PanelShowcase
{
    /// <summary>Names a development build may pass (for example from a command-line flag).</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "StartPanel", "SpawnCharacterPanel", "Board", "ResultPanel", "ResultPanelLose", "LosePanel",
        "UnlockPanel", "CollectionPanel", "NoAdsNotice", "Interstitial", "RewardedVideo",
        "PauseMenu", "Settings", "ResetConfirm", "Fight",
    };

    /// <summary>The level the "Fight" screen is fought on: its army has a fighter on every cell.</summary>
    public const int FightLevel = 100;

    /// <summary>
    /// True when <see cref="Open"/> can show the named screen now: the game scene is up and, for an ad,
    /// the ad network has one loaded. False for an unknown name.
    /// </summary>
    public static bool CanOpen(string panelName)
    {
        if (GameManager.Instance == null || !Names.Contains(panelName)) return false;
        return panelName switch
        {
            "Interstitial" => AdNetwork.Current.IsInterstitialReady(),
            "RewardedVideo" => AdNetwork.Current.IsRewardedVideoAvailable(),
            _ => true,
        };
    }

    /// <summary>Opens the named screen; false (with a warning) for an unknown name or when the scene is not up.</summary>
    public static bool Open(string panelName)
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            Log.Warning($"[Showcase] the game scene is not running; cannot open {panelName}");
            return false;
        }
        var hud = HUDSystem.Instance;
        switch (panelName)
        {
            case "StartPanel":
                game.startPanel?.SetActive(true);
                return true;
            case "SpawnCharacterPanel":
                game.startPanel?.SetActive(false);
                game.spawnPlayerPanel?.SetActive(true);
                return true;
            case "Board":
                // The run's end for real: the crowd jumps onto the board and the camera comes round to it.
                game.startPanel?.SetActive(false);
                EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
                return true;
            case "ResultPanel":
            case "ResultPanelLose":
                game.startPanel?.SetActive(false);
                var result = hud.Show<ResultPanel>(null, HUDSystem.ShowType.KeepCurrent);
                result?.InitResult(panelName == "ResultPanel");
                result?.Transform.SetAsLastSibling();
                return result != null;
            case "LosePanel":
                game.startPanel?.SetActive(false);
                return hud.Show<LosePanel>(null, HUDSystem.ShowType.KeepCurrent) != null;
            case "UnlockPanel":
                game.startPanel?.SetActive(false);
                var unlock = hud.Show<UnlockPanel>(null, HUDSystem.ShowType.KeepCurrent);
                if (unlock == null) return false;
                var stats = CharacterStats.UnlockCard(CharacterType.Melee, 2);
                var pictures = DataManager.Instance?.CharacterSpriteData?.meleeChar;
                unlock.GetCharacter(pictures is { Count: > 2 } ? pictures[2] : null, (int)stats.Health, (int)stats.Attack);
                unlock.ShowLevel(CharacterType.Melee, 2);
                return true;
            case "CollectionPanel":
                game.startPanel?.SetActive(false);
                return hud.Show<CollectionPanel>(null, HUDSystem.ShowType.KeepCurrent) != null;
            case "PauseMenu":
            case "Settings":
            case "ResetConfirm":
                game.startPanel?.SetActive(false);
                var pause = SceneObject.FindObjectOfType<PauseMenu>();
                if (pause == null) return false;
                pause.Open();
                if (panelName != "PauseMenu") pause.Show(panelName == "Settings" ? PauseMenu.Page.Settings : PauseMenu.Page.Confirm);
                return true;
            case "Fight":
                return StartFullFight(game);
            case "NoAdsNotice":
                UIPanel.Instacne?.ShowNoAds();
                return UIPanel.Instacne != null;
            case "Interstitial":
                if (!AdNetwork.Current.IsInterstitialReady()) return Unavailable(panelName);
                AdNetwork.Current.ShowInterstitial();
                return true;
            case "RewardedVideo":
                if (!AdNetwork.Current.IsRewardedVideoAvailable()) return Unavailable(panelName);
                AdNetwork.Current.ShowRewardedVideo();
                return true;
            default:
                Log.Warning($"[Showcase] unknown screen {panelName}; known: {string.Join(", ", Names)}");
                return false;
        }
    }

    // Fifteen against fifteen: a full board of melee in front and range behind against the army of a
    // late level, its free cells filled with copies of its fighters; the crowd lands, the board phase
    // opens and the fight starts a moment later.
    private static bool StartFullFight(GameManager game)
    {
        var record = LocalDataManager.Instance.userData;
        record.currentLevel = FightLevel;
        for (int i = 0; i < LocalDataManager.BoardCells; i++)
        {
            bool range = i >= 10;
            while (record.boardData.Count <= i) record.boardData.Add(-1);
            while (record.characterType.Count <= i) record.characterType.Add(0);
            record.boardData[i] = range ? 4 + i % 2 : 4 + i % 3;
            record.characterType[i] = range ? 1 : 0;
        }
        game.SpawnLevel(FightLevel);
        game.startPanel?.SetActive(false);
        // Once the new level has started (its crowd listens for the finish from then on).
        Tween.Delay(game.SceneObject, 0.1f, () => EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame()));
        // The enemy's cells the level leaves free take copies of its fighters, so both sides stand fifteen strong.
        Tween.Delay(game.SceneObject, 1.4f, () =>
        {
            if (game.LevelManager?.FinishBoxing?.enemyBoard is not { } enemies) return;
            var army = DataManager.Instance?.EnemyEntries(enemies.cells.Length) ?? new List<EnemyEntry>();
            for (int i = 0; i < enemies.cells.Length && army.Count > 0; i++)
            {
                var cell = enemies.cells[i];
                if (!cell.canPut) continue;
                var like = army[i % army.Count];
                cell.character.characterType = like.type;
                cell.character.currentSkinIndex = like.level;
                cell.character.SceneObject.SetActive(true);
                cell.canPut = false;
                cell.character.GetCharacter();
            }
        });
        Tween.Delay(game.SceneObject, 1.6f, () =>
        {
            game.spawnPlayerPanel?.SetActive(false);
            if (game.LevelManager is { } level && level.FinishBoxing?.enemyBoard is { } board)
            {
                level.enemy.Clear();
                level.enemy.AddRange(board.ListPlayer());
            }
            game.StartFight();
        });
        return true;
    }

    private static bool Unavailable(string name)
    {
        Log.Warning($"[Showcase] {name}: the ad network has not served one yet; try again a moment later");
        return false;
    }
}
