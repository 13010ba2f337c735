using System.Numerics;
using Fennel.Engine;
using Fennel.Game.Course;
using Fennel.Game.Run;
using Fennel.Game.Run.Builders;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Tools.Bench;

/// <summary>
/// The run on the level with the longest track, with a crowd made up to a given size: allies are
/// put in a block behind the lead, one per unit across the track and along it, and join the moment
/// the run starts the way the lead's touch makes an ally join, so they close in on the lead's lane
/// as a real crowd does. The touch on the start panel that starts the run stays down and steers
/// along the level's bot path through the real pointer. The steady frames are timed: from a second
/// after the start until the finish or the loss, run after run until enough frames are in.
/// Obstacles take their toll as in play, so the crowd sizes seen while timing are reported too.
/// A held run plays the clear form of that level instead (<see cref="ClearTrack"/>: long, its
/// obstacles moving but disarmed, nothing to pick up), so the crowd keeps its size while timed; it
/// is within budget only if the crowd stayed within 1 % of its size in every timed frame.
/// </summary>
public sealed class RunScenario : BenchScenario
{
    /// <summary>Space between neighbouring runners of the block, across and along the track (a runner is 0.9 wide).</summary>
    public const float Spacing = 1f;
    /// <summary>Frames of each run left untimed while the crowd speeds up.</summary>
    public const int RampFrames = 60;
    /// <summary>A run still going after this many frames is cut short.</summary>
    public const int MaxRunFrames = 60 * 120;
    /// <summary>Runs tried before giving up on a level whose runs end at once.</summary>
    public const int MaxRuns = 50;
    /// <summary>Most frames a held run warms up: its track has nothing that a longer warm-up would reach.</summary>
    public const int HeldWarmupFrames = 600;
    /// <summary>Share of its size a held crowd may gain or lose over the timed frames.</summary>
    public const double HeldTolerance = 0.01;

    private readonly int _crowd;
    private readonly double _frameShare;
    private readonly bool _held;

    /// <param name="crowd">Joined runners, the lead included.</param>
    /// <param name="frameShare">The time budget, as a share of a frame.</param>
    /// <param name="held">Runs the clear track, where the crowd keeps its size.</param>
    public RunScenario(int crowd, double frameShare, bool held = false)
    {
        _crowd = crowd;
        _frameShare = frameShare;
        _held = held;
    }

    /// <summary>The crowd the run is made up to.</summary>
    public int Crowd => _crowd;

    /// <summary>True for a run on the clear track.</summary>
    public bool Held => _held;

    public override string Name => _held ? $"crowd {_crowd} held" : $"run {_crowd}";
    public override BenchBudget Budget => new(_frameShare, NoQuietAllocation: true);

    /// <summary>True when the crowd stayed within <see cref="HeldTolerance"/> of its size in every timed frame.</summary>
    public bool CrowdHeld => CrowdFewest >= _crowd * (1 - HeldTolerance) && CrowdMost <= _crowd * (1 + HeldTolerance);

    public override bool Within(BenchFigures figures) => base.Within(figures) && (!_held || CrowdHeld);

    /// <summary>Most runners in the crowd during a timed frame.</summary>
    public int CrowdMost { get; private set; }
    /// <summary>Fewest runners in the crowd during a timed frame.</summary>
    public int CrowdFewest { get; private set; }
    /// <summary>Runners in the crowd, averaged over the timed frames.</summary>
    public double CrowdMean { get; private set; }
    /// <summary>Runs that reached the finish while being timed.</summary>
    public int Finished { get; private set; }

    /// <summary>Share of its crowd a run may lose on average over the timed frames and still be said to have held its crowd.</summary>
    public const double HeldLoss = 0.1;

    /// <summary>True when the mean crowd over the timed frames stayed within a tenth of the crowd made up.</summary>
    public bool KeptItsCrowd => CrowdMean >= _crowd * (1 - HeldLoss);

    public override string Note => $"crowd most {CrowdMost}, fewest {CrowdFewest}, mean {CrowdMean:0} of {_crowd}"
        + (KeptItsCrowd ? "" : $" (crowd not held: {1 - CrowdMean / Math.Max(1, _crowd):P0} lost on average, so the figures are for a smaller crowd)")
        + $"; {Finished} runs finished";

    /// <summary>The level whose track is the longest (the first of equals).</summary>
    public static int LongestTrack()
    {
        int best = 1;
        float length = float.NegativeInfinity;
        for (int n = 1; n <= LevelTemplates.Count; n++)
        {
            float finish = LevelFile.Load(n).Finish;
            if (finish > length) { length = finish; best = n; }
        }
        return best;
    }

    public override BenchFigures Run(BenchSettings settings)
    {
        int level = LongestTrack();
        using var game = new BenchGame(level);
        var file = LevelFile.Load(level);
        if (_held)
        {
            file = ClearTrack.Register(game.World, level);
            game.Spawn(level);
        }
        var sampler = new FrameSampler(settings.Frames);
        using var bus = new EventWatch(game.World);
        Func<bool> quiet = bus.TakeQuiet;
        int warm = _held ? Math.Min(settings.WarmupFrames, HeldWarmupFrames) : settings.WarmupFrames;
        long crowdSum = 0;
        int timed = 0, most = 0, fewest = int.MaxValue;
        Finished = 0;
        for (int runs = 0; !sampler.Full; runs++)
        {
            if (runs > 0) game.Spawn(level);
            if (runs > MaxRuns) throw new InvalidOperationException($"Runs of level {level} end before they can be timed.");
            using var run = new Steering(game, file);
            run.Start(_crowd);
            for (int f = 0; f < RampFrames && run.Running; f++) run.Frame();
            for (; warm > 0 && run.Running; warm--) run.Frame();
            if (warm > 0) continue;
            Settle();
            bus.TakeSeen();
            var members = run.Crowd.character;
            Action frame = run.Frame;
            for (int f = 0; f < MaxRunFrames && run.Running && !sampler.Full; f++)
            {
                sampler.Measure(frame, quiet);
                int n = members.Count;
                crowdSum += n;
                timed++;
                most = Math.Max(most, n);
                fewest = Math.Min(fewest, n);
            }
            if (run.ReachedFinish) Finished++;
        }
        CrowdMost = most;
        CrowdFewest = timed > 0 ? fewest : 0;
        CrowdMean = timed > 0 ? (double)crowdSum / timed : 0;
        return sampler.Figures();
    }

    /// <summary>One run of the current level: the crowd made up, the start, and a finger that follows the bot path.</summary>
    public sealed class Steering : IDisposable
    {
        private readonly BenchGame _game;
        private readonly LevelFile _file;
        private readonly float _y;
        private bool _over;

        public Steering(BenchGame game, LevelFile file)
        {
            _game = game;
            _file = file;
            _y = game.World.Screen.Height * 0.6f;
            Crowd = game.Level.GetComponentInChildren<PlayerManager>()
                ?? throw new InvalidOperationException("The level has no crowd.");
        }

        /// <summary>The level's crowd controller.</summary>
        public PlayerManager Crowd { get; }

        /// <summary>True until the lead reaches the finish or the last runner falls.</summary>
        public bool Running => !_over;

        /// <summary>True once the crowd has reached the finish.</summary>
        public bool ReachedFinish { get; private set; }

        /// <summary>
        /// The first touch lands on the start panel once it unlocks and starts the run, and stays down
        /// to steer; then the crowd is brought to the given size.
        /// </summary>
        public void Start(int crowd)
        {
            var bus = EventDispatcher.Instance;
            bus.RegisterListener<EventKey.OnFinishGame>(Finish);
            bus.RegisterListener<EventKey.OnLose>(Over);
            _game.Step((int)MathF.Ceiling((StartPanel.LockTime + 0.1f) / BenchGame.Frame));
            _game.World.Pointer.Press(new Vector2(PointerFor(0f), _y));
            _game.Step();
            if (!Crowd.horizontalMovement!.canMove) throw new InvalidOperationException("The touch did not start the run.");
            JoinBlock(crowd - Crowd.character.Count);
            _game.Step();
        }

        /// <summary>One frame: the finger moves to where the bot path wants the front of the crowd a little ahead.</summary>
        public void Frame()
        {
            float width = _game.World.Screen.Width;
            _game.World.Pointer.Move(new Vector2(BotSteering.Finger(_file, Crowd, Crowd.horizontalMovement!, width / 2f, width), _y));
            _game.Step();
        }

        /// <summary>Lifts the finger (it takes effect in the next frame) and stops listening.</summary>
        public void Dispose()
        {
            var bus = EventDispatcher.Instance;
            bus.RemoveListener<EventKey.OnFinishGame>(Finish);
            bus.RemoveListener<EventKey.OnLose>(Over);
            _game.World.Pointer.Release();
        }

        private void Over() => _over = true;

        private void Finish()
        {
            ReachedFinish = true;
            _over = true;
        }

        // The screen x that puts the steering target at a world x, for a press made while the lead stood at 0.
        private float PointerFor(float x)
        {
            float width = _game.World.Screen.Width;
            return BotSteering.FingerX(x, Crowd.horizontalMovement!, width / 2f, width);
        }

        private void JoinBlock(int count)
        {
            var lead = Crowd.horizontalMovement!;
            var origin = lead.Transform.Position;
            float half = lead.xAxisConstrains;
            int lanes = Math.Max(1, (int)MathF.Floor((2f * half - 2f) / Spacing) + 1);
            float left = -(lanes - 1) * Spacing / 2f;
            int row = 0, lane = 0;
            for (int made = 0; made < count;)
            {
                var spot = origin + new Vector3(left + lane * Spacing, 0f, -row * Spacing);
                if (++lane == lanes) { lane = 0; row++; }
                if (Vector2.Distance(new Vector2(spot.X, spot.Z), new Vector2(origin.X, origin.Z)) < Spacing * 0.5f) continue;
                Join(spot, half, origin);
                made++;
            }
        }

        // What the lead's touch does to a free ally: it joins, steering for the lead's lane.
        private void Join(Vector3 spot, float half, Vector3 lead)
        {
            var obj = SceneObject.Instantiate(RunnerPrefab.Ally, Crowd.Transform);
            obj.Transform.Position = spot;
            var ally = obj.GetComponent<HorizontalMovement>()!;
            ally.xAxisConstrains = half;
            CollisionDetector.Recruit(ally);
        }
    }
}
