using Fennel.Game.Fighters;
using Fennel.Game.Tests.Run;
using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.UI;

/// <summary>What a player feels: pops where the crowd changes, a shake on hits, a merge that lands, blows that show.</summary>
public class FeedbackTests
{
    /// <summary>
    /// The ten allies join a crowd of one, which is why the tests below wait for counts such as 3,
    /// 4 and finally 11.
    /// </summary>
    private const string Column = """
        { "length": 260, "finish": 250, "allies": [ { "x": 0, "z": 8, "count": 10 } ] }
        """;

    [Fact]
    public void JoinsInAMomentShareOnePopFromAFixedPoolThatAllocatesNothingAndEveryPopFadesOut()
    {
        using var s = new RunStage(boot: true, level: Column);
        s.StartRun();
        // Allies joining within a moment of each other share one pop that counts them.
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 4, 3f));
        var pops = PopText.Current;
        Assert.Equal(1, pops.Showing(PopText.Plus(3)));
        Assert.Equal(0, pops.Showing(PopText.PlusOne));
        Assert.Equal(PopText.PoolSize, pops.LabelCount);

        // Every pop is gone once its time is up.
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 11, 4f));
        s.H.StepSeconds(PopText.Lifetime + 0.05f);
        Assert.Equal(0, pops.LiveCount);

        // A burst far larger than the pool reuses the labels and, once each label has been out, makes nothing new.
        for (int i = 0; i < PopText.PoolSize; i++) pops.Pop(new Vector3(0f, 2f, 30f), PopText.PlusOne, PopText.Gain);
        s.H.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5 * PopText.PoolSize; i++) pops.Pop(new Vector3(0f, 2f, 30f), PopText.PlusOne, PopText.Gain);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(PopText.PoolSize, pops.LabelCount);
        Assert.Equal(PopText.PoolSize, pops.LiveCount);
        s.H.StepSeconds(PopText.Lifetime + 0.05f);
        Assert.Equal(0, pops.LiveCount);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(360, 960)]
    public void PopsAtTheEdgesOfTheViewStayInsideTheWindowAtAnySize(int width, int height)
    {
        using var s = new RunStage(boot: true, level: Column);
        s.World.Screen.Width = width;
        s.World.Screen.Height = height;
        s.StartRun();
        s.H.StepSeconds(0.5f);
        var camera = Camera.Main!;
        var lead = s.Lead.Transform.Position;
        // A "-1" over a member at the far left, and a merged fighter's "LV 10" far to the right.
        var left = PopText.Show(lead + new Vector3(-9f, 3.6f, 0f), PopText.MinusOne, PopText.Loss);
        var right = PopText.Show(lead + new Vector3(9f, 3.6f, 2f), PopText.Level(10), PopText.LevelUp, 1.4f);
        for (int f = 0; f < 20; f++)
        {
            s.H.Step();
            foreach (var (text, handle) in new[] { (PopText.MinusOne, left), (PopText.Level(10), right) })
            {
                Assert.True(PopText.Current.IsShowing(handle));
                var label = PopLabel(text);
                var p = camera.WorldToScreenPoint(label.Position);
                // The label's middle stands in from either side by at least half its own width.
                float pixelsPerUnit = height * 0.5f / (camera.TanHalfVertical * p.Z);
                float half = text.Length * 0.62f * 90f * 0.5f * label.LocalScale.X * pixelsPerUnit;
                Assert.InRange(p.X, half, width - half);
                Assert.InRange(p.Y, 0f, height);
            }
        }
    }

    // The canvas of the pop in the air that shows the given text.
    private static Transform PopLabel(string text)
        => PopText.Current.Transform.Children.Select(c => c.SceneObject)
            .First(c => c.ActiveSelf && c.GetComponentInChildren<Text>()!.Value == text).Transform;

    [Fact]
    public void AHitPopsMinusOneAndShakesTheCameraWithoutMovingWhereTheFollowPutsIt()
    {
        // Plays the same scene with or without the hit. Both branches step for the same time, so
        // the two returned camera positions can be compared directly.
        Vector3 CameraAfter(bool hit, out bool shook, out bool popped)
        {
            using var s = new RunStage(boot: true, level: Column);
            s.StartRun();
            Assert.True(s.StepUntil(() => s.Crowd.character.Count == 4, 3f));
            var shake = s.CameraFollow.GetComponent<CameraShake>()!;
            shook = popped = false;
            if (hit)
            {
                EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(s.Crowd.character[2]));
                popped = PopText.Current.Showing(PopText.MinusOne) == 1;
                s.H.Step(2);
                shook = shake.Shaking && shake.Applied != Vector3.Zero;
            }
            else s.H.Step(2);
            // Waits until the shake has run out, because a position read during it would still
            // hold the shake's offset.
            s.H.StepSeconds(CameraShake.HitSeconds + 0.1f);
            Assert.False(shake.Shaking);
            return s.CameraFollow.Transform.Position;
        }

        var calm = CameraAfter(false, out _, out _);
        var shaken = CameraAfter(true, out bool shook, out bool popped);
        Assert.True(popped && shook);
        // The follow never saw the shake: once it is over the camera stands where it would have.
        Assert.True(Vector3.Distance(calm, shaken) < 1e-3f, $"{calm} against {shaken}");
    }

    [Fact]
    public void AMergePunchesTheNewFighterShowsItsLevelAndChimesThenPutsItsSizeAndColoursBack()
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        // Cell 9 shows what a fighter of the merged level looks like untouched.
        Fill(h, board, (2, CharacterType.Melee, 1), (7, CharacterType.Melee, 1), (9, CharacterType.Melee, 2));
        h.Audio.Clear();
        // ToList takes the colours now; a lazy query would read them only at the final comparison.
        var built = board.cells[9].character.currentSkin!.GetComponentsInChildren<MeshRenderer>(true).Select(p => p.Color).ToList();

        DragFighter(h, board, 2, 7);

        var fighter = board.cells[7].character;
        Assert.Equal(2, fighter.currentSkinIndex);
        var model = fighter.currentSkin!.Transform;
        var rest = model.LocalScale;
        var flash = fighter.GetComponent<FighterFlash>()!;
        Assert.True(flash.Punching && flash.Flashing);
        // The text counts levels from one, so skin index 2 shows as level 3.
        Assert.Equal(1, PopText.Current.Showing(PopText.Level(3)));
        Assert.Contains(h.Audio.Events, e => e.Clip == SoundNames.Merge);
        float largest = 0f;
        for (int i = 0; i < 40; i++)
        {
            h.Step();
            // The peak is collected over the steps because the punch rises and falls again before
            // the loop ends.
            largest = MathF.Max(largest, model.LocalScale.X);
        }
        Assert.False(flash.Punching || flash.Flashing);
        Assert.True(largest > rest.X * 1.2f, $"peak {largest} against {rest.X}");
        // Back exactly: the size the level gives, the colours the model was built with.
        fighter.GetCharacter();
        Assert.Equal(model.LocalScale, fighter.currentSkin.Transform.LocalScale);
        Assert.Equal(built, fighter.currentSkin.GetComponentsInChildren<MeshRenderer>(true).Select(p => p.Color));
    }

    /// <summary>
    /// The middle row sits exactly on HeavyBlowShare and expects a shake, so the limit itself
    /// counts as heavy. The last row is a blow of twice the starting health.
    /// </summary>
    public static TheoryData<float, bool> Blows => new()
    {
        // share of the fighter's starting health, shakes the camera
        { 0.1f, false },
        { Character.HeavyBlowShare, true },
        { 2f, true },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void ABlowFlashesTheFighterAndShowsItsDamageAndOnlyAHeavyOneShakesTheCamera(float share, bool shakes)
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        Fill(h, board, (4, CharacterType.Melee, 0));
        var fighter = Fighter(board, 4);
        fighter.OnStartMerge();
        var colours = fighter.characterManager.currentSkin!.GetComponentsInChildren<MeshRenderer>().Select(p => p.Color).ToList();
        var shake = Camera.Main!.GetComponent<CameraShake>()!;
        float blow = share * fighter.startHealth;

        fighter.OnHitDamage(blow);

        // The label carries the damage rounded to a whole number, so the expected text is built
        // with the same rounding.
        Assert.Equal(1, PopText.Current.Showing(PopText.Number((int)MathF.Round(blow))));
        var flash = fighter.GetComponent<FighterFlash>()!;
        Assert.True(flash.Flashing);
        h.Step();
        Assert.Equal(shakes, shake.Shaking);
        h.StepSeconds(0.5f);
        Assert.False(flash.Flashing);
        Assert.Equal(colours, fighter.characterManager.currentSkin!.GetComponentsInChildren<MeshRenderer>().Select(p => p.Color));
    }
}
