namespace Fennel.Game.Content.Animation;

/// <summary>
/// The game's animation: the parts of its models (<see cref="AnimatorPart"/>), the states they use by
/// name (case-insensitive) and their procedural poses. A trigger moves to the state of the same name;
/// "dead" is final; "land" and "attack" fall back to "Idle" when done; "Idle", "Run", "hold",
/// "victory", "Press" (the Cap sinks) and "Pop" (the Spikes pop in a loop; give ground spikes the
/// initial state "Pop") hold until the next trigger. Flags: "isMoving", once set, decides between the
/// run and idle poses in the Idle and Run states; "Punch" slides the Glove forward along its own z
/// while true. Any other state holds the rest pose. Angles are degrees; a hanging limb turned by −x
/// swings forward, an arm turned about z swings out to its side.
/// </summary>
public sealed class GameAnimation : AnimatorController
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    /// <summary>Flag that chooses the run pose over the idle pose once it has been set.</summary>
    public const string MovingFlag = "isMoving";
    /// <summary>Flag that pushes the Glove out.</summary>
    public const string PunchFlag = "Punch";

    private const int Body = (int)AnimatorPart.Body, Head = (int)AnimatorPart.Head, ArmL = (int)AnimatorPart.ArmL,
        ArmR = (int)AnimatorPart.ArmR, LegL = (int)AnimatorPart.LegL, LegR = (int)AnimatorPart.LegR,
        Weapon = (int)AnimatorPart.Weapon, Glove = (int)AnimatorPart.Glove, Cap = (int)AnimatorPart.Cap, Spikes = (int)AnimatorPart.Spikes;

    private static readonly string[] PartNames = Enum.GetNames<AnimatorPart>();
    private static readonly HashSet<string> PosedNames = new(PartNames, StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimatorClip> Table = Build();

    private GameAnimation() { }

    /// <summary>The one controller every animator of the game uses (it holds no state of its own).</summary>
    public static GameAnimation Controller { get; } = new();

    /// <summary>Adds an animator driven by the game's animation to the object.</summary>
    public static Animator AddTo(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Controller;
        return animator;
    }

    public override IReadOnlyList<string> Parts => PartNames;

    /// <summary>True for the names of the parts the animator finds and poses.</summary>
    public static bool IsPosedPart(string name) => PosedNames.Contains(name);

    public override string InitialState => Idle;

    public override AnimatorClip? Find(string state) => Table.TryGetValue(state, out var c) ? c : null;

    public override AnimatorClip? PoseClip(Animator animator, AnimatorClip? stateClip)
    {
        if (stateClip == null || !animator.HasBool(MovingFlag)) return stateClip;
        bool locomotion = stateClip.Name == Idle || stateClip.Name == Run;
        if (!locomotion) return stateClip;
        return Find(animator.GetBool(MovingFlag) ? Run : Idle);
    }

    public override void AfterClip(Animator animator, float deltaTime, PoseFrame frame, bool posing)
    {
        // Only a glove's animator is ever told to punch; every other one has nothing to do here.
        if (!animator.HasBool(PunchFlag)) return;
        var tuning = animator.Tuning;
        float target = animator.GetBool(PunchFlag) ? 1f : 0f;
        float outRate = 1f / Math.Max(0.01f, tuning.PunchTime);
        tuning.Punch = Mathx.MoveTowards(tuning.Punch, target, deltaTime * (target > tuning.Punch ? outRate : outRate * 0.5f));
        if (!posing || tuning.Punch <= 0f || animator.GetPart(Glove) == null) return;
        frame.Offset[Glove] += Vector3.Transform(Vector3.UnitZ, animator.RestRotation(Glove)) * (tuning.PunchDistance * tuning.Punch);
    }

    private static Dictionary<string, AnimatorClip> Build()
    {
        var clips = new[]
        {
            new AnimatorClip(Idle, PoseIdle),
            new AnimatorClip(Run, PoseRun),
            new AnimatorClip("hold", PoseHold),
            new AnimatorClip("land", PoseLand, duration: LandTime, next: Idle),
            new AnimatorClip("attack", PoseAttack, duration: AttackTime, next: Idle),
            new AnimatorClip("dead", PoseDead, final: true),
            new AnimatorClip("victory", PoseVictory),
            new AnimatorClip("Press", PosePress),
            new AnimatorClip("Pop", PosePop),
        };
        var table = new Dictionary<string, AnimatorClip>(StringComparer.OrdinalIgnoreCase);
        foreach (var c in clips) table[c.Name] = c;
        return table;
    }

    private const float LandTime = 0.25f;
    private const float AttackTime = 0.5f;
    private const float RunCycle = 0.5f;

    private static float Wave(float time, float period) => MathF.Sin(time * MathF.Tau / period);
    private static float OutQuad(float t) { t = Mathx.Clamp01(t); return -t * (t - 2f); }

    private static void PoseIdle(Animator a, float t, PoseFrame f)
    {
        float b = Wave(t, 2.4f);
        f.Move(Body, new Vector3(0f, 0.01f * b, 0f));
        f.Scale[(int)Body] = new Vector3(1f + 0.01f * b, 1f + 0.025f * b, 1f + 0.01f * b);
        f.Turn(Head, 2f * b);
    }

    private static void PoseRun(Animator a, float t, PoseFrame f)
    {
        float s = Wave(t, RunCycle);
        f.Turn(LegL, 35f * s);
        f.Turn(LegR, -35f * s);
        f.Turn(ArmL, -40f * s);
        f.Turn(ArmR, 40f * s);
        f.Turn(Body, 8f);
        f.RootOffset = new Vector3(0f, 0.04f * MathF.Abs(s), 0f);
    }

    private static void PoseHold(Animator a, float t, PoseFrame f)
    {
        float d = Wave(t, 0.8f);
        f.Turn(ArmL, 0f, 0f, -160f + 8f * d);
        f.Turn(ArmR, 0f, 0f, 160f - 8f * d);
        f.Turn(LegL, 15f * d);
        f.Turn(LegR, -15f * d);
    }

    private static void PoseLand(Animator a, float t, PoseFrame f)
    {
        float s = MathF.Sin(MathF.PI * Mathx.Clamp01(t / LandTime));
        f.RootScale = new Vector3(1f + 0.15f * s, 1f - 0.2f * s, 1f + 0.15f * s);
    }

    private static void PoseAttack(Animator a, float t, PoseFrame f)
    {
        // Wind up overhead, strike down in front, then settle back.
        float u = Mathx.Clamp01(t / AttackTime);
        float arm = u < 0.35f ? Mathx.Lerp(0f, -150f, OutQuad(u / 0.35f))
            : u < 0.6f ? Mathx.Lerp(-150f, -20f, (u - 0.35f) / 0.25f)
            : Mathx.Lerp(-20f, 0f, (u - 0.6f) / 0.4f);
        f.Turn(ArmR, arm);
        f.Turn(Weapon, arm * 0.3f);
        f.Turn(Body, 0f, -10f * MathF.Sin(MathF.PI * u), 0f);
    }

    private static void PoseDead(Animator a, float t, PoseFrame f)
    {
        float k = OutQuad(t / 0.5f);
        f.RootEuler = new Vector3(-90f * k, 0f, 0f);
        f.Turn(ArmL, 0f, 0f, -40f * k);
        f.Turn(ArmR, 0f, 0f, 40f * k);
    }

    private static void PoseVictory(Animator a, float t, PoseFrame f)
    {
        float w = Wave(t, 0.5f);
        f.Turn(ArmL, 0f, 0f, -150f + 10f * w);
        f.Turn(ArmR, 0f, 0f, 150f - 10f * w);
        f.RootOffset = new Vector3(0f, a.Tuning.HopHeight * MathF.Abs(MathF.Sin(MathF.PI * t / 0.5f)), 0f);
    }

    private static void PosePress(Animator a, float t, PoseFrame f)
        => f.Move(Cap, new Vector3(0f, -a.Tuning.PressDepth * OutQuad(t / 0.12f), 0f));

    private static void PosePop(Animator a, float t, PoseFrame f)
    {
        // Hidden for half the cycle, a quick pop up, a hold, then a slower sink.
        float period = Math.Max(0.1f, a.Tuning.PopPeriod);
        float u = (t % period) / period;
        float down = u < 0.5f ? 1f
            : u < 0.56f ? 1f - (u - 0.5f) / 0.06f
            : u < 0.85f ? 0f
            : (u - 0.85f) / 0.15f;
        f.Move(Spikes, new Vector3(0f, -a.Tuning.PopHeight * down, 0f));
    }
}
