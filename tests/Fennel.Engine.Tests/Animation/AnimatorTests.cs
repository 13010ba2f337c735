/*
 * Checks that an animator takes its parts, states and tuning from its controller, using a small
 * made-up controller. Make builds a model with two named children in a fresh world, and Run ticks
 * that world in 1/60 s frames so that clip time passes. The tests fire triggers between runs, then
 * read the state and the position of the part that the clip moves. One test starts with no
 * controller and assigns it only once the animator is awake.
 */
using System.Numerics;

namespace Fennel.Engine.Tests;

/// <summary>The animator as the engine provides it: parts, states, clips and tuning all come from its controller.</summary>
public class AnimatorTests
{
    private const float Frame = 1 / 60f;

    /// <summary>A controller that knows two parts and three states, none of them the game's.</summary>
    private sealed class Lift : AnimatorController
    {
        /// <summary>
        /// Extra hands back the same instance for an animator on each call, so a test can change
        /// Height and the clip sees it the next time it poses.
        /// </summary>
        public sealed class Tuning { public float Height = 2f; public int Calls; }

        private readonly Dictionary<string, AnimatorClip> _clips = new()
        {
            ["rise"] = new AnimatorClip("rise", (a, t, f) => f.Move(1, new Vector3(0f, a.Extra<Tuning>().Height, 0f)), duration: 0.5f, next: "rest"),
            ["rest"] = new AnimatorClip("rest", (a, t, f) => { }),
            ["gone"] = new AnimatorClip("gone", (a, t, f) => f.RootScale = Vector3.Zero, final: true),
        };

        public override IReadOnlyList<string> Parts { get; } = new[] { "Base", "Top" };
        public override string InitialState => "rest";
        public override AnimatorClip? Find(string state) => _clips.GetValueOrDefault(state);
        public override void AfterClip(Animator animator, float deltaTime, PoseFrame frame, bool posing) => animator.Extra<Tuning>().Calls++;
    }

    private static (World World, Animator Animator, Transform Top) Make(AnimatorController? controller)
    {
        var world = new World();
        var model = world.Instantiate(new Template("Model", root =>
        {
            new SceneObject("Base").Transform.SetParent(root.Transform, false);
            var top = new SceneObject("Top");
            top.Transform.SetParent(root.Transform, false);
            top.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            root.AddComponent<Animator>().Controller = controller;
        }));
        return (world, model.GetComponent<Animator>()!, model.Transform.Find("Top")!);
    }

    private static void Run(World world, float seconds)
    {
        // Rounding matters: 0.25 / (1/60) can land just under 15 in float, and a bare cast would
        // then drop a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.Tick(Frame);
    }

    [Fact]
    public void PosesThePartsTheControllerNamesWithItsClipsAndTuning()
    {
        var (world, anim, top) = Make(new Lift());
        Assert.Equal("rest", anim.State);
        Assert.Same(top, anim.GetPart(1));
        Assert.Null(anim.GetPart(2));

        anim.Extra<Lift.Tuning>().Height = 3f;
        anim.SetTrigger("rise");
        Run(world, 0.25f);
        // Rest height 1 plus the tuned Height of 3 gives 4. AfterClip has run once in each of the
        // 15 ticks.
        Assert.Equal(4f, top.LocalPosition.Y, 3);
        Assert.Equal(15, anim.Extra<Lift.Tuning>().Calls);

        // A timed state moves on by itself; a final one ignores every later trigger.
        Run(world, 0.3f);
        // 15 + 18 ticks make 0.55 s, past the 0.5 s duration, so "next" has led back to "rest".
        // That clip moves nothing, so Y = 1 shows that an earlier Move leaves no offset behind.
        Assert.Equal("rest", anim.State);
        Assert.Equal(1f, top.LocalPosition.Y, 3);
        anim.SetTrigger("gone");
        anim.SetTrigger("rise");
        Assert.Equal("gone", anim.State);
    }

    [Fact]
    public void WithoutAControllerTriggersAreRecordedAndTheRestPoseHolds()
    {
        var (world, anim, top) = Make(null);
        anim.SetTrigger("rise");
        Run(world, 0.2f);

        Assert.Equal("rise", anim.State);
        Assert.Equal(1, anim.TriggerCount("rise"));
        Assert.Equal(new Vector3(0f, 1f, 0f), top.LocalPosition);

        // A controller given to an animator already awake finds its parts at once.
        anim.Controller = new Lift();
        Assert.Same(top, anim.GetPart(1));
    }
}
