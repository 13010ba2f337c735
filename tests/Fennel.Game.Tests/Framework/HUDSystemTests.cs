/*
 * Checks that HUDSystem answers a CompleteLevel event by showing the result panel after a delay
 * that depends on the outcome. The constructor registers a panel template, adds the HUD and runs
 * one frame; each test then dispatches the event and steps time past the delay. The ResultPanel
 * double at the end records the outcomes it is given, so the tests can see both the value and the
 * number of calls.
 */
using Fennel.Engine;
using Fennel.Game.UI;

namespace Fennel.Game.Tests.Framework
{
    using ResultPanel = Doubles.ResultPanel;

    public class HUDSystemTests : FrameworkTest
    {
        private readonly HUDSystem _hud;

        public HUDSystemTests()
        {
            // The path ends in the panel's class name, which is how the manager looks it up, so
            // the double must keep that name.
            Resources.Register("UI/ResultPanel", new Template("ResultPanel", root => root.AddComponent<ResultPanel>()));
            _hud = new SceneObject("HUD").AddComponent<HUDSystem>();
            World.Tick(1 / 60f);
        }

        private List<ResultPanel> ShownResults() => World.FindObjectsOfType<ResultPanel>();

        /// <summary>
        /// The rows with time scale 0 expect the same delays as those with 1, so a paused game must
        /// not hold the panel back.
        /// </summary>
        [Theory]
        [InlineData(true, 1f, 3f)]
        [InlineData(false, 1f, 1.5f)]
        [InlineData(true, 0f, 3f)]
        [InlineData(false, 0f, 1.5f)]
        public void The_result_panel_opens_after_the_real_time_delay_of_the_outcome(bool isWin, float timeScale, float delay)
        {
            Time.TimeScale = timeScale;
            EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(isWin));

            // The two steps bracket the delay: a win is checked at 2.9 and 3.1 seconds, a loss at
            // 1.4 and 1.6.
            Step(delay - 0.1f);
            Assert.Empty(ShownResults());

            Step(0.2f);
            var panel = Assert.Single(ShownResults());
            Assert.Equal(new[] { isWin }, panel.Results);
            Assert.Same(_hud.Transform, panel.Transform.Parent);
            Assert.True(World.Log.Contains("[Singleton] Class SoundManager not found! Create empty instance"));
        }

        [Fact]
        public void A_result_panel_shown_before_is_reused_and_moved_to_the_front()
        {
            var earlier = _hud.Show<ResultPanel>(null, HUDSystem.ShowType.KeepCurrent)!;
            earlier.Hide(null);
            // A sibling added after the panel takes the last place, so the index check below
            // passes only if showing the panel moves it.
            new SceneObject("later").Transform.SetParent(_hud.Transform, false);

            EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(false));
            Step(1.6f);

            Assert.Same(earlier, Assert.Single(ShownResults()));
            Assert.Equal(_hud.Transform.ChildCount - 1, earlier.Transform.GetSiblingIndex());
            Assert.Equal(new[] { false }, earlier.Results);
        }

        [Fact]
        public void The_HUD_is_found_in_its_scene_and_does_not_outlive_it()
        {
            Assert.Same(_hud, HUDSystem.Instance);
            Assert.False(_hud.SceneObject.SurvivesSceneLoad);

            SceneObject.DestroyImmediate(_hud.SceneObject);
            EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
            // Longer than the 3 seconds of a win, so a delay still running would have ended.
            Step(3.5f);

            Assert.Empty(ShownResults());
        }
    }
}

namespace Fennel.Game.Tests.Framework.Doubles
{
    /// <summary>Named like the real panel, since the manager finds panels by class name.</summary>
    public class ResultPanel : Fennel.Game.UI.ResultPanel
    {
        /// <summary>
        /// A list rather than the last value, so a second InitResult call would fail the
        /// comparison.
        /// </summary>
        public readonly List<bool> Results = new();
        public override void InitResult(bool isWin) => Results.Add(isWin);
    }
}
