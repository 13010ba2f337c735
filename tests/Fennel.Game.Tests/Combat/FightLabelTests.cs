/*
 * Plays a full fight of thirty fighters frame by frame and checks what is drawn: level badges,
 * health bars, type marks, shots with their trails, and the numbers that pop up over a hit
 * fighter. Rules that must hold at each moment are asserted inside the frame loop, while counters
 * gather what must happen often enough and are judged after it. A second, shorter test checks that
 * badges hidden by a fight return on the next level's board.
 */
using Fennel.Game.Fighters;

using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Combat;

/// <summary>A fight of fifteen against fifteen stays readable: what is drawn over the fighters, and the range shots.</summary>
public class FightLabelTests
{
    private const CharacterType M = CharacterType.Melee;
    private const CharacterType R = CharacterType.Range;

    /// <summary>
    /// Cells 0 to 9 get melee fighters and 10 to 14 range ones, with levels alternating by cell:
    /// FullBoard(3) puts level 3 on even cells and level 4 on odd ones.
    /// </summary>
    private static (int, CharacterType, int)[] FullBoard(int level)
        => Enumerable.Range(0, LocalDataManager.BoardCells).Select(i => (i, i >= 10 ? R : M, level + i % 2)).ToArray();

    /// <summary>
    /// The enemy's counterpart of FullBoard, written as level data. The same split and alternation
    /// apply, but here the level comes before the type in each entry.
    /// </summary>
    private static string FullArmy(int lv)
        => LevelOne(Enumerable.Range(0, LocalDataManager.BoardCells).Select(i => (i, lv + i % 2, i >= 10 ? "CHARACTER" : "ENEMY")).ToArray());

    // Pixels across a sphere of the given size at a world point, on the harness's 540 × 960 screen.
    private static float PixelsAcross(GameHarness h, Vector3 at, float size)
    {
        // Measuring along the camera's own right keeps the line square to the view, so the full
        // diameter is seen however the camera is tilted.
        var right = Camera.Main!.Transform.Right * (size / 2f);
        return Vector2.Distance(h.ScreenOf(at - right), h.ScreenOf(at + right));
    }

    [Fact]
    public void FifteenAgainstFifteenShowsNoTagOverTheDeadNoStackedNumbersAndShotsThatCanBeSeen()
    {
        using var h = Boot(FullArmy(4));
        FrameBoards(h);
        Fill(h, Player(h), FullBoard(3));
        // Taken before the fight and kept through it, so fighters that die stay in the list and go
        // on being checked.
        var fighters = Player(h).cells.Concat(Enemy(h).cells).Select(c => c.character).Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(30, fighters.Count);
        Assert.All(fighters, f => Assert.True(f.BadgeShowing, "the board shows every fighter's level"));
        using var results = new Recorder<EventKey.CompleteLevel>();

        StartFight(h);
        h.Step();
        Assert.All(fighters, f => Assert.False(f.BadgeShowing, "a level badge in the fight"));
        Assert.All(fighters, f => Assert.False(f.characterMerge!.healthBar!.ActiveSelf, "a full health bar at the fight's start"));

        // The largest single blow anyone can deal, used below to tell a merged number from a plain
        // one.
        float strongest = fighters.Max(f => f.characterMerge!.AttackPower);
        int merged = 0, shotFrames = 0, trailFrames = 0, flashes = 0;
        float smallestShot = float.MaxValue;
        // At 60 frames a second this allows one minute. A fight that is still undecided then
        // leaves the loop and fails at the check for a single result.
        for (int frame = 0; frame < 60 * 60 && results.Seen.Count == 0; frame++)
        {
            h.Step();
            foreach (var f in fighters)
            {
                var m = f.characterMerge!;
                if (m.IsDead)
                {
                    Assert.False(m.healthBar!.ActiveSelf, $"frame {frame}: a health bar over a dead fighter");
                    Assert.False(f.BadgeShowing, $"frame {frame}: a level badge over a dead fighter");
                    Assert.False(f.meleeChar!.ActiveSelf || f.rangeChar!.ActiveSelf, $"frame {frame}: a type mark under a dead fighter");
                }
                else if (m.healthBar!.ActiveSelf)
                    Assert.True(m.healthCharacter < m.startHealth, $"frame {frame}: a health bar over an unhurt fighter");

                var shot = m.bullet;
                if (shot == null || !shot.ActiveInHierarchy) continue;
                var trail = shot.GetComponent<ShotTrail>()!;
                // A shot that is showing its landing flash counts apart, so the size and trail
                // figures cover only frames of real flight.
                if (trail.Landing) { flashes++; continue; }
                shotFrames++;
                smallestShot = MathF.Min(smallestShot, PixelsAcross(h, shot.Transform.Position, FighterBuilder.ShotSize));
                if (trail.DotsShowing >= 2) trailFrames++;
            }

            var pops = PopText.Current.InTheAir().ToList();
            // Starting j after i compares each pair once and never a number with itself.
            for (int i = 0; i < pops.Count; i++)
                for (int j = i + 1; j < pops.Count; j++)
                    Assert.True(Vector3.Distance(pops[i].At, pops[j].At) > 0.3f, $"frame {frame}: \"{pops[i].Text}\" and \"{pops[j].Text}\" drawn on the same spot");
            // A number larger than any one blow is blows added together.
            merged += pops.Count(p => int.TryParse(p.Text, out int n) && n > strongest + 1);
        }

        Assert.Single(results.Seen);
        // The counters also guard the checks inside the loop. Had no shot been seen, smallestShot
        // would still be at its starting maximum and the size check would pass without having
        // measured anything.
        Assert.True(shotFrames > 100, $"only {shotFrames} frames of shots in flight");
        Assert.True(smallestShot >= 5f, $"a shot only {smallestShot:0.0} px across at 540 x 960");
        Assert.True(trailFrames > shotFrames / 2, $"a trail in {trailFrames} of {shotFrames} frames of flight");
        Assert.True(flashes > 0, "no shot showed where it landed");
        Assert.True(merged > 0, "blows on one fighter never added into one number");
    }

    [Fact]
    public void TheNextLevelsBoardShowsTheBadgesTheFightHid()
    {
        using var h = Boot(LevelOne((2, 1, "ENEMY")));
        Fill(h, Player(h), (2, M, 1), (12, R, 1));
        StartFight(h);
        h.Step();
        Assert.False(Player(h).cells[2].character.BadgeShowing);

        // The badge was hidden by the fight one step before, so showing it again on the refilled
        // board is the work of the new level.
        h.Game.NextLevel();
        h.Step();
        Fill(h, Player(h), (2, M, 1));
        Assert.True(Player(h).cells[2].character.BadgeShowing);
    }
}
