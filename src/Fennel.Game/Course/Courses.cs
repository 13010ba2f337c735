using Fennel.Game.Content;
using Fennel.Game.Run;
using Fennel.Game.Run.Builders;

namespace Fennel.Game.Course;

/// <summary>
/// The courses past the written ones. Each level from 25 on takes one of the later written courses (10 to
/// 24, every one once per round of fifteen levels, in an order that changes from round to round), mirrored
/// on every other level, with its middle sections in a new order each round and its obstacles a little
/// quicker each round (up to <see cref="MostTempo"/>). A section ends where the bot path holds its lane
/// with nothing to meet for <see cref="CutClearance"/> units either side, so every section keeps its own
/// path and, where two sections meet, the path changes lane in the clear middle of that stretch; the opening section (with the
/// opening shapes of the level number) and the closing one stay in place. The same number always gives
/// the same course.
/// </summary>
public static class Courses
{
    /// <summary>The written courses, levels 1 to this.</summary>
    public const int Written = LevelTemplates.Count;
    /// <summary>The first written course a later level is taken from; the ones before it teach the game.</summary>
    public const int FirstReused = 10;
    /// <summary>Written courses reused in each round.</summary>
    public const int PerRound = Written - FirstReused + 1;
    /// <summary>Units a cut between sections keeps clear on either side: nothing to meet, the path down the middle.</summary>
    public const float CutClearance = 4f;
    /// <summary>How much quicker every obstacle moves per round, and at most (as a tempo factor).</summary>
    public const float TempoPerRound = 0.05f, MostTempo = 1.3f;

    // Steps through the fifteen courses of a round, one per round: each is prime to fifteen, so a round meets every course once.
    private static readonly int[] Strides = { 1, 7, 4, 13, 2, 11, 8, 14 };

    /// <summary>Which course, whether mirrored, reordered and quickened, and in which round a level past the written ones is.</summary>
    public readonly record struct Recipe(int Source, bool Mirrored, int Round, bool Reordered = true, bool Quickened = true);

    /// <summary>
    /// The file that says, for the levels it lists from 25 on, which way of making the course the bot path
    /// was checked to keep its crowd on: one digit per level, the sum of 1 (mirrored), 2 (reordered) and
    /// 4 (obstacles quickened); a digit below 4 keeps the written tempo.
    /// Written by <c>balance --check-courses</c>; levels past it take the rule's way.
    /// </summary>
    public const string CheckedPath = "Levels/LaterCourses.json";

    /// <summary>For tools trying the ways of a level: when set, it says the way (as the digits above) instead of the file.</summary>
    public static Func<int, int?>? WayOverride { get => wayOverride.Value; set => wayOverride.Value = value; }

    private static readonly FlowLocal<Func<int, int?>?> wayOverride = new();

    private static string? _checked;

    private static string Checked => _checked ??= EmbeddedText.Exists(CheckedPath)
        ? (System.Text.Json.JsonSerializer.Deserialize(EmbeddedText.Read(CheckedPath), LevelJson.Default.String) ?? "")
        : "";

    /// <summary>The recipe of a level number past the written ones; null for the written ones.</summary>
    public static Recipe? RecipeOf(int level)
    {
        if (level <= Written) return null;
        int k = level - Written - 1;
        int round = k / PerRound, i = k % PerRound;
        int stride = Strides[round % Strides.Length];
        int source = FirstReused + (i * stride + round * 4) % PerRound;
        bool mirrored = ((i + round) & 1) == 0, reordered = true, quickened = true;
        int? way = WayOverride?.Invoke(level) ?? (k < Checked.Length && Checked[k] is >= '0' and <= '7' ? Checked[k] - '0' : null);
        if (way is { } w) (mirrored, reordered, quickened) = ((w & 1) != 0, (w & 2) != 0, (w & 4) != 0);
        return new Recipe(source, mirrored, round, reordered, quickened);
    }

    /// <summary>The course of a level past the written ones, made from its recipe.</summary>
    public static LevelFile Derive(int level, Func<int, LevelFile> written)
    {
        var recipe = RecipeOf(level) ?? throw new ArgumentOutOfRangeException(nameof(level), level, "a written level has its own file");
        var file = written(recipe.Source);
        file.Name = $"{file.Name} ({(recipe.Mirrored ? "mirrored, " : "")}{(recipe.Reordered ? "reordered, " : "")}round {recipe.Round + 1})";
        if (recipe.Mirrored) Mirror(file);
        if (recipe.Reordered) Reorder(file, recipe.Round + 1);
        float tempo = recipe.Quickened ? MathF.Min(MostTempo, 1f + TempoPerRound * (recipe.Round + 1)) : 1f;
        foreach (var o in file.Obstacles) o.Speed = MathF.Min(5f, o.Speed * tempo);
        return file;
    }

    /// <summary>Turns the course left for right.</summary>
    public static void Mirror(LevelFile file)
    {
        foreach (var a in file.Allies) a.X = -a.X;
        foreach (var c in file.Coins) c.X = -c.X;
        foreach (var o in file.Obstacles)
        {
            o.X = -o.X;
            o.Side = -o.Side;
            o.RotateLeft = !o.RotateLeft;
        }
        foreach (var p in file.JumpPads) p.X = -p.X;
        foreach (var b in file.Buttons) b.X = -b.X;
        foreach (var w in file.Walls) w.X = -w.X;
        foreach (var c in file.Cars) c.X = -c.X;
        foreach (var p in file.Bot) p.X = -p.X;
    }

    /// <summary>
    /// Where the course may be cut into sections: z values where the bot path holds its lane and nothing
    /// lies within <see cref="CutClearance"/>, in order along the track.
    /// </summary>
    public static List<float> Cuts(LevelFile file)
    {
        var spans = Spans(file);
        var cuts = new List<float>();
        float from = ObstacleFreeStart + CutClearance, to = file.Finish - CutClearance - 10f;
        for (float z = from; z <= to; z += 0.5f)
        {
            if (cuts.Count > 0 && z - cuts[^1] < MinSection) continue;
            if (!Clear(file, spans, z)) continue;
            cuts.Add(z);
        }
        return cuts;
    }

    // The shortest section: a stretch with something in it to meet.
    private const float MinSection = 20f;

    // Half the stretch over which the path changes lane where two sections meet.
    private const float LaneChange = 3f;

    // No obstacle stands this near the start; the opening section reaches at least this far.
    private const float ObstacleFreeStart = 18f;

    private static bool Clear(LevelFile file, List<(float From, float To)> spans, float z)
    {
        foreach (var (a, b) in spans)
            if (a < z + CutClearance && b > z - CutClearance) return false;
        float x = file.BotXAt(z);
        for (float s = z - CutClearance; s <= z + CutClearance; s += 0.5f)
            if (MathF.Abs(file.BotXAt(s) - x) > 0.01f) return false;
        return true;
    }

    // The stretch of track each thing takes up along z. A button and every obstacle it disarms make one
    // stretch, so no reordering puts a disarmed obstacle before its button.
    private static List<(float From, float To)> Spans(LevelFile file)
    {
        float half = file.HalfWidth;
        var spans = new List<(float, float)>();
        foreach (var a in file.Allies) spans.Add((a.Z, a.Z + a.Step * (a.Count - 1)));
        foreach (var c in file.Coins) spans.Add((c.Z, c.Z + c.Step * (c.Count - 1)));
        // A pad is taken with the lane held from 8 units before it until the last runner has landed.
        foreach (var p in file.JumpPads) spans.Add((p.Z - 9f, p.Z + HorizontalMovement.JumpDistance + 9f));
        foreach (var w in file.Walls) spans.Add((w.Z - 1f, w.Z + 1f + w.Rows * 1.1f));
        float armedFrom = float.MaxValue, armedTo = float.MinValue;
        foreach (var o in file.Obstacles)
        {
            var zone = ObstacleCatalog.ZoneOf(o, half);
            spans.Add((zone.ZMin, zone.ZMax));
            if (!zone.Disarmable) continue;
            armedFrom = MathF.Min(armedFrom, zone.ZMin);
            armedTo = MathF.Max(armedTo, zone.ZMax);
        }
        if (file.Buttons.Count > 0 && armedTo > armedFrom)
        {
            foreach (var b in file.Buttons) { armedFrom = MathF.Min(armedFrom, b.Z); armedTo = MathF.Max(armedTo, b.Z); }
            spans.Add((armedFrom, armedTo));
        }
        return spans;
    }

    /// <summary>
    /// Puts the middle sections (between the first and the last cut) in a new order for round
    /// <paramref name="round"/>, which picks among the orders. Sections whose path leaves the one in the
    /// lane it enters the other are put together first, so the path joins up as it was; elsewhere the path
    /// changes lane at the cut. Allies move with their sections, so the crowd is a different size along
    /// the new order: an order gives way to the next when the path would come near an obstacle it kept
    /// clear of, or any member of the crowd it then brings (<see cref="PathCrowd"/>) near one the written
    /// course's crowd kept clear of. When no other order fits, the sections keep their order.
    /// </summary>
    public static void Reorder(LevelFile file, int round)
    {
        var cuts = Cuts(file);
        int middle = cuts.Count - 1;
        if (middle < 2) return;
        var lanes = cuts.Select(c => file.BotXAt(c)).ToList();
        var kept = ClearZones(file);
        var order = new List<int>();
        var used = new bool[middle];
        int tries = 0;

        bool Place(float lane)
        {
            if (order.Count == middle)
            {
                if (order.Select((s, i) => s == i).All(b => b)) return false;
                if (++tries > 50) return true; // give up looking: the sections keep their order
                var moved = Clone(file);
                Apply(moved, cuts, order);
                if (!KeepsClear(moved, kept)) return false;
                Copy(moved, file);
                return true;
            }
            // Sections entering in the lane the path is in first, then the others (the path changes lane at the cut).
            for (int k = 0; k < 2 * middle; k++)
            {
                int sct = (k + round * 3 + order.Count * round) % middle;
                if (used[sct] || (MathF.Abs(lanes[sct] - lane) > 0.05f) == (k < middle)) continue;
                used[sct] = true;
                order.Add(sct);
                if (Place(lanes[sct + 1])) return true;
                order.RemoveAt(order.Count - 1);
                used[sct] = false;
            }
            return false;
        }
        Place(lanes[0]);
    }

    private static void Apply(LevelFile file, List<float> cuts, List<int> order)
    {
        int middle = cuts.Count - 1;
        // Section i runs from cuts[i] to cuts[i + 1]; the new position of each section's start.
        var start = new float[middle];
        float at = cuts[0];
        foreach (int s in order)
        {
            start[s] = at;
            at += cuts[s + 1] - cuts[s];
        }
        float Move(float z)
        {
            if (z < cuts[0] || z >= cuts[^1]) return z;
            int s = 0;
            while (z >= cuts[s + 1]) s++;
            return z - cuts[s] + start[s];
        }
        float Lane(int section, bool atEnd) => file.BotXAt(atEnd ? cuts[section + 1] : cuts[section]);

        // The path: each section's own waypoints moved with it; where two sections meet, a change of lane
        // from the one's to the other's in the clear stretch around the cut.
        var bot = new List<LevelFile.BotPoint>();
        foreach (var p in file.Bot)
        {
            bool nearCut = false;
            foreach (float c in cuts) nearCut |= MathF.Abs(p.Z - c) < CutClearance;
            if (!nearCut) bot.Add(new LevelFile.BotPoint { Z = Move(p.Z), X = p.X });
        }
        float before = file.BotXAt(cuts[0]);
        float cut = cuts[0];
        foreach (int sct in order)
        {
            bot.Add(new LevelFile.BotPoint { Z = cut - LaneChange, X = before });
            bot.Add(new LevelFile.BotPoint { Z = cut + LaneChange, X = Lane(sct, atEnd: false) });
            cut += cuts[sct + 1] - cuts[sct];
            before = Lane(sct, atEnd: true);
        }
        bot.Add(new LevelFile.BotPoint { Z = cut - LaneChange, X = before });
        bot.Add(new LevelFile.BotPoint { Z = cut + LaneChange, X = file.BotXAt(cuts[^1]) });
        bot.Sort((a, b) => a.Z.CompareTo(b.Z));

        foreach (var a in file.Allies) a.Z = Move(a.Z);
        foreach (var c in file.Coins) c.Z = Move(c.Z);
        foreach (var o in file.Obstacles) o.Z = Move(o.Z);
        foreach (var p in file.JumpPads) p.Z = Move(p.Z);
        foreach (var b in file.Buttons) b.Z = Move(b.Z);
        foreach (var w in file.Walls) w.Z = Move(w.Z);
        foreach (var c in file.Cars) c.Z = Move(c.Z);
        file.Bot = bot;
    }

    // The obstacles (by index) the path's lane keeps clear of, and those every member of the path's
    // crowd keeps clear of; the path meets the others on the written course too (it disarms or jumps
    // them, or its outer members pass them in time).
    private static (HashSet<int> Lane, HashSet<int> Crowd) ClearZones(LevelFile file)
    {
        var crowd = PathCrowd.Along(file);
        var lane = new HashSet<int>();
        var members = new HashSet<int>();
        for (int i = 0; i < file.Obstacles.Count; i++)
        {
            var zone = ObstacleCatalog.ZoneOf(file.Obstacles[i], file.HalfWidth);
            if (!LaneMeets(file, zone)) lane.Add(i);
            if (crowd.Meets(zone) == null) members.Add(i);
        }
        return (lane, members);
    }

    private static bool KeepsClear(LevelFile file, (HashSet<int> Lane, HashSet<int> Crowd) zones)
    {
        foreach (int i in zones.Lane)
            if (LaneMeets(file, ObstacleCatalog.ZoneOf(file.Obstacles[i], file.HalfWidth))) return false;
        var crowd = PathCrowd.Along(file);
        foreach (int i in zones.Crowd)
            if (crowd.Meets(ObstacleCatalog.ZoneOf(file.Obstacles[i], file.HalfWidth)) != null) return false;
        return true;
    }

    /// <summary>Sideways room the bot path's lane keeps from an obstacle's zone, from this far before it to this far after it.</summary>
    public const float PathClearance = 1.2f, ClearBefore = 6f, ClearAfter = 8f;

    private static bool LaneMeets(LevelFile file, KillZone zone)
    {
        for (float z = zone.ZMin - ClearBefore; z <= zone.ZMax + ClearAfter; z += 0.25f)
        {
            float x = file.BotXAt(z);
            if (x + PathClearance > zone.XMin && x - PathClearance < zone.XMax) return true;
        }
        return false;
    }

    private static LevelFile Clone(LevelFile file)
    {
        var copy = new LevelFile();
        Copy(file, copy);
        return copy;
    }

    // A copy deep enough for moving things along the track: every placed thing is a new object.
    private static void Copy(LevelFile from, LevelFile to)
    {
        to.Name = from.Name; to.Length = from.Length; to.Width = from.Width; to.Finish = from.Finish; to.LeadMass = from.LeadMass;
        to.Allies = from.Allies.Select(a => new LevelFile.AllyGroup { X = a.X, Z = a.Z, Count = a.Count, Step = a.Step, Mass = a.Mass }).ToList();
        to.Coins = from.Coins.Select(c => new LevelFile.CoinRow { X = c.X, Z = c.Z, Count = c.Count, Step = c.Step }).ToList();
        to.Obstacles = from.Obstacles.Select(o => new LevelFile.ObstacleSpot
        {
            Kind = o.Kind, X = o.X, Z = o.Z, Rail = o.Rail, Speed = o.Speed, Side = o.Side, Reach = o.Reach,
            Radius = o.Radius, Width = o.Width, RotateLeft = o.RotateLeft, Phase = o.Phase,
        }).ToList();
        to.JumpPads = from.JumpPads.Select(p => new LevelFile.Spot { X = p.X, Z = p.Z }).ToList();
        to.Buttons = from.Buttons.Select(p => new LevelFile.Spot { X = p.X, Z = p.Z }).ToList();
        to.Walls = from.Walls.Select(w => new LevelFile.WallSpot { X = w.X, Z = w.Z, Columns = w.Columns, Rows = w.Rows }).ToList();
        to.Cars = from.Cars.Select(p => new LevelFile.Spot { X = p.X, Z = p.Z }).ToList();
        to.Bot = from.Bot.Select(p => new LevelFile.BotPoint { X = p.X, Z = p.Z }).ToList();
    }
}
