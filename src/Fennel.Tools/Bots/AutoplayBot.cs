using Fennel.Game.Combat;
using Fennel.Game.Content;
using Fennel.Game.Course;
using Fennel.Game.Flow;
using Fennel.Game.Merge;
using Fennel.Game.Run;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.Services.Advertising;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Tools.Bots;

/// <summary>
/// Plays the real game headless, one level attempt after another, through the pointer alone: it
/// touches the start screen and keeps the finger down to steer the crowd along the level's bot path,
/// buys and merges fighters on the board, starts the fight and answers the result, retry and skip
/// panels and the ads on screen with presses, the way a player would. It reads the game's state to
/// decide where to press, never to change it. It counts outcomes, exceptions, bus handlers and memory.
/// </summary>
public sealed partial class AutoplayBot : IDisposable
{
    /// <summary>Longest a level's fight may take before the bot gives up on it.</summary>
    public const float FightTimeout = 120f;
    /// <summary>Frames of a fighter drag between its press and its release.</summary>
    public const int DragSteps = 12;
    /// <summary>Free cells a purchase may not take unless it merges at once.</summary>
    public const int KeptFree = 2;

    private readonly AutoplaySettings _settings;
    private readonly Random _choices;
    private readonly string _dataFolder;
    private readonly bool _ownsFolder;
    private readonly List<WeakReference> _replaced = new();
    private readonly Finger _finger;
    private int _frames;
    private int _failures;
    private int _listenerFailures;
    private int _errorsLogged;
    private int _attempts;
    private int _handlers;
    private LevelManager? _lastLevel;
    private ResultPanel? _result;
    private LosePanel? _lose;
    private UnlockPanel? _unlock;

    /// <summary>Boots the game in a new world with every static reset and the ad network set to the settings' fill rate.</summary>
    public AutoplayBot(AutoplaySettings settings)
    {
        _settings = settings;
        _choices = new Random(settings.Seed);
        World.ResetStatics();
        _ownsFolder = settings.DataFolder == null;
        _dataFolder = settings.DataFolder ?? Path.Combine(Path.GetTempPath(), "fennel-autoplay", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Storage.PersistentDataPath = _dataFolder;

        World = new World { Random = new Random(settings.Seed) };
        _finger = new Finger(World, Step);
        World.Screen.Width = 540;
        World.Screen.Height = 960;
        World.Log.Sink = OnLog;
        AdNetwork.Current.Settings = new AdNetworkSettings
        {
            BannerFillRate = settings.FillRate,
            InterstitialFillRate = settings.FillRate,
            RewardedFillRate = settings.FillRate,
            Seed = settings.Seed,
        };
        GameBoot.Start(World);
        Step();
    }

    /// <summary>The game's world.</summary>
    public World World { get; }

    /// <summary>Fights won.</summary>
    public int Won { get; private set; }
    /// <summary>Runs lost on the course.</summary>
    public int LostRuns { get; private set; }
    /// <summary>Fights lost.</summary>
    public int LostFights { get; private set; }
    /// <summary>Levels lost either way.</summary>
    public int Lost => LostRuns + LostFights;
    /// <summary>Exceptions thrown out of a frame or by the bot's checks, plus failures of ad-report listeners.</summary>
    public int Exceptions => _failures + Volatile.Read(ref _listenerFailures);
    /// <summary>Errors the game logged.</summary>
    public int ErrorsLogged => Volatile.Read(ref _errorsLogged);
    /// <summary>Frames played so far.</summary>
    public int Frames => _frames;
    /// <summary>Fighters bought for coins.</summary>
    public int Bought { get; private set; }
    /// <summary>Fighters taken for a rewarded video.</summary>
    public int BoughtByVideo { get; private set; }
    /// <summary>Merges made by dragging one fighter onto its equal.</summary>
    public int Merges { get; private set; }
    /// <summary>Drags that merged nothing (the press missed the fighter).</summary>
    public int MissedDrags { get; private set; }
    /// <summary>Rewarded videos watched to the end.</summary>
    public int Videos { get; private set; }
    /// <summary>Interstitials closed.</summary>
    public int Interstitials { get; private set; }
    /// <summary>Unlock cards closed.</summary>
    public int UnlockCards { get; private set; }

    private GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");
    private static UserData Record => LocalDataManager.Instance.userData;
    private float Frame => _settings.Frame;

    /// <summary>Plays one level attempt; an exception is counted, logged to the result and followed by a reload of the game scene.</summary>
    public AutoplayLevel PlayLevel()
    {
        int attempt = ++_attempts;
        int startFrame = _frames;
        int level = 0, template = 0;
        AutoplayOutcome outcome;
        string choice;
        Exception? error = null;
        try
        {
            var game = Game;
            level = Record.currentLevel;
            template = game.curLevel;
            (outcome, choice) = Play(game, template);
        }
        catch (Exception e)
        {
            _failures++;
            error = e;
            outcome = AutoplayOutcome.Failed;
            choice = "reload";
            Recover();
        }
        switch (outcome)
        {
            case AutoplayOutcome.Won: Won++; break;
            case AutoplayOutcome.LostRun: LostRuns++; break;
            case AutoplayOutcome.LostFight: LostFights++; break;
        }
        // The log keeps thousands of entries by design; the sink has seen them, so a long soak drops them.
        World.Log.Clear();
        return new AutoplayLevel(attempt, level, template, outcome, choice, _handlers, _frames - startFrame, error);
    }

    // ------------------------------------------------------------------ one level

    private (AutoplayOutcome, string) Play(GameManager game, int template)
    {
        var file = LevelFile.Load(template);
        var level = game.LevelManager ?? throw new InvalidOperationException("No level is up.");
        var crowd = level.GetComponentInChildren<PlayerManager>() ?? throw new InvalidOperationException("The level has no crowd.");
        var lead = crowd.horizontalMovement ?? throw new InvalidOperationException("The crowd has no lead runner.");
        var start = game.startPanel?.GetComponent<StartPanel>() ?? throw new InvalidOperationException("No start panel.");
        var merge = game.spawnPlayerPanel ?? throw new InvalidOperationException("No merge panel.");

        Until(() => start.canClick && !PanelShown(), 10f, "the start panel to take a touch");
        float y = World.Screen.Height * 0.6f;
        World.Pointer.Press(new Vector2(PointerX(0f, lead), y));
        Step();
        if (!lead.canMove) throw new InvalidOperationException("The touch did not start the run.");

        bool blunder = _choices.NextDouble() < _settings.Blunder;
        float limit = file.Finish / MathF.Max(1f, lead.forwardMoveSpeed) + 30f;
        float t = 0f;
        while (!merge.ActiveSelf && crowd.character.Count > 0)
        {
            if (t > limit) throw new TimeoutException($"The run of course {template} did not end in {limit:F0} s.");
            float goal = blunder ? 0f : BotSteering.GoalX(file, crowd, lead);
            World.Pointer.Move(new Vector2(PointerX(goal, lead), y));
            Step();
            t += Frame;
        }
        World.Pointer.Release();
        Step();

        if (!merge.ActiveSelf) return (AutoplayOutcome.LostRun, AnswerLostRun(level));
        PlayBoard(level, merge.GetComponent<SpawnCharacterPanel>() ?? throw new InvalidOperationException("The merge panel has no buttons."));
        Until(() => level.IsDecided, FightTimeout, "the fight to be decided");
        var result = ResultShown(10f);
        bool won = result.WinPanel?.ActiveSelf ?? false;
        string choice = won ? Claim(result) : AnswerLostFight(result);
        WaitForNextLevel(level);
        return (won ? AutoplayOutcome.Won : AutoplayOutcome.LostFight, choice);
    }

    /// <summary>Screen x that puts the steering target at a world x, for a press made at the middle while the lead stood at 0.</summary>
    private float PointerX(float x, HorizontalMovement lead) => BotSteering.FingerX(x, lead, World.Screen.Width / 2f, World.Screen.Width);

    // ------------------------------------------------------------------ the ends of a level

    private string AnswerLostRun(LevelManager level)
    {
        if (!_lose.IsAlive()) _lose = World.FindObjectOfType<LosePanel>(includeInactive: true);
        var panel = _lose ?? throw new InvalidOperationException("A lost run showed no lose panel.");
        Until(() => panel.SceneObject.ActiveInHierarchy, 3f, "the lose panel");
        Wait(LosePanel.ScaleTime + 0.1f);
        string choice;
        if (AdsManager.Instance.HasRewardVideo && _choices.NextDouble() < _settings.Skip && panel.skipButton != null)
        {
            Tap(panel.skipButton.SceneObject);
            WatchVideo();
            choice = "skip";
        }
        else
        {
            var retry = panel.retryButton ?? throw new InvalidOperationException("The lose panel has no retry button.");
            Tap(retry.SceneObject);
            choice = "retry";
        }
        WaitForNextLevel(level);
        return choice;
    }

    private ResultPanel ResultShown(float seconds)
    {
        Until(() =>
        {
            if (!_result.IsAlive()) _result = World.FindObjectOfType<ResultPanel>(includeInactive: true);
            return _result != null && _result.SceneObject.ActiveInHierarchy;
        }, seconds, "the result panel");
        return _result!;
    }

    private string Claim(ResultPanel panel)
    {
        var plain = panel.buttonNextx1 ?? throw new InvalidOperationException("The result panel has no plain claim.");
        // The plain claim shows up two seconds in; the multiplied one is there from the start.
        Until(() => plain.SceneObject.ActiveInHierarchy, 5f, "the plain claim button");
        if (panel.buttonNext != null && AdsManager.Instance.HasRewardVideo && _choices.NextDouble() < _settings.MultipliedClaim)
        {
            Tap(panel.buttonNext.SceneObject);
            WatchVideo();
            return "multiplied";
        }
        Tap(plain.SceneObject);
        return "x1";
    }

    private string AnswerLostFight(ResultPanel panel)
    {
        Wait(0.5f);
        if (panel.buttonSkipLevel != null && AdsManager.Instance.HasRewardVideo && _choices.NextDouble() < _settings.Skip)
        {
            Tap(panel.buttonSkipLevel.SceneObject);
            WatchVideo();
            return "skip";
        }
        var replay = panel.buttonReplay ?? throw new InvalidOperationException("The result panel has no replay button.");
        Tap(replay.SceneObject);
        return "replay";
    }

    /// <summary>Waits for the next level to be up and its start panel alone on screen and taking touches, closing the ads that come first.</summary>
    private void WaitForNextLevel(LevelManager previous)
    {
        Until(() => GameManager.Instance?.LevelManager is { } next && next != previous, 40f, "the next level");
        Until(() => GameManager.Instance?.startPanel?.GetComponent<StartPanel>() is { canClick: true } && !PanelShown()
            && AdNetwork.Current.ShowingUnit == null, 20f, "the next level's start panel");
    }

    private bool PanelShown()
        => (_result.IsAlive() && _result!.SceneObject.ActiveInHierarchy)
           || (_lose.IsAlive() && _lose!.SceneObject.ActiveInHierarchy)
           || (_unlock.IsAlive() && _unlock!.SceneObject.ActiveInHierarchy);

    // ------------------------------------------------------------------ ads

    /// <summary>Waits for the rewarded video the last press asked for, watches it to its end and closes it.</summary>
    private void WatchVideo()
    {
        var network = AdNetwork.Current;
        Until(() => network.ShowingUnit == AdUnit.RewardedVideo, 2f, "the rewarded video");
        Until(() => network.ShowingWatched, network.Settings.RewardedLength + 2f, "the rewarded video to play out");
        CloseAd();
    }

    /// <summary>Closes the full-screen ad on screen once its close button works (a video once it has paid).</summary>
    private void ServiceAds()
    {
        var network = AdNetwork.Current;
        var unit = network.ShowingUnit;
        if (unit == null || !network.CanClose) return;
        if (unit == AdUnit.RewardedVideo && !network.ShowingWatched) return;
        CloseAd();
    }

    private void CloseAd()
    {
        var overlay = AdNetwork.Current.Overlay ?? throw new InvalidOperationException("No ad overlay.");
        if (AdNetwork.Current.ShowingUnit == AdUnit.RewardedVideo) Videos++;
        else Interstitials++;
        Tap(overlay.CloseButton);
        if (AdNetwork.Current.ShowingUnit != null) throw new InvalidOperationException("The ad's close button did not close it.");
    }

    // ------------------------------------------------------------------ recovery

    /// <summary>After a failure: lifts the finger, closes any ad and reloads the game scene, as a player would restart the app.</summary>
    private void Recover()
    {
        try
        {
            World.Pointer.Release();
            Step();
            var overlay = AdNetwork.Current.Overlay;
            for (int i = 0; i < 600 && AdNetwork.Current.ShowingUnit != null && overlay != null; i++)
            {
                if (AdNetwork.Current.CanClose && (AdNetwork.Current.ShowingUnit != AdUnit.RewardedVideo || AdNetwork.Current.ShowingWatched)) Tap(overlay.CloseButton);
                else Step();
            }
            World.Scenes.LoadScene(0);
            Step();
            Step();
            _result = null;
            _lose = null;
            _unlock = null;
        }
        catch (Exception e)
        {
            _failures++;
            World.Log.Write(LogLevel.Error, $"[Autoplay] recovery failed: {e.Message}");
        }
    }

    // ------------------------------------------------------------------ frames and presses

    private void Step()
    {
        World.Tick(Frame);
        _frames++;
        // The count is taken on the frame a level replaces the last one, before the new level's components
        // start, so it does not depend on how many fighters the new level shows.
        var current = GameManager.Instance?.LevelManager;
        if (current != null && current != _lastLevel)
        {
            if (_lastLevel != null) _replaced.Add(new WeakReference(_lastLevel.SceneObject));
            _lastLevel = current;
            _handlers = EventDispatcher.Instance.HandlerCount;
        }
    }

    private void Wait(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++)
        {
            ServiceAds();
            Step();
        }
    }

    /// <summary>Steps (closing ads as they become closable) until the condition holds; a timeout is a failure.</summary>
    private void Until(Func<bool> done, float seconds, string what)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            ServiceAds();
            Step();
        }
        if (!done()) throw new TimeoutException($"Waited {seconds:F0} s for {what}.");
    }

    /// <summary>Presses and releases at the centre of an element's box on screen.</summary>
    private void Tap(SceneObject element) => _finger.Tap(element);

    /// <summary>Levels replaced so far, and how many of them a full collection cannot free (something still holds them).</summary>
    public (int Replaced, int Alive) ReplacedLevels()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int alive = 0;
        foreach (var level in _replaced) if (level.IsAlive) alive++;
        return (_replaced.Count, alive);
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        Interlocked.Increment(ref _errorsLogged);
        if (entry.Message.Contains("a report listener failed", StringComparison.Ordinal)) Interlocked.Increment(ref _listenerFailures);
    }

    /// <summary>Resets every static and removes the temporary data folder.</summary>
    public void Dispose()
    {
        World.Log.Sink = null;
        World.ResetStatics();
        Storage.PersistentDataPath = Path.GetTempPath();
        World.SetCurrent(null);
        if (!_ownsFolder) return;
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
