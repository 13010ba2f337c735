using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Fennel.Game.Content;
using Fennel.Game.Run.Builders;

namespace Fennel.Game.Course;

/// <summary>
/// One level's course as written in its data file (docs/levels.md): the track, the allies, coins,
/// obstacles, pads, buttons, walls, the finish and a bot path. Distances are world units; x runs
/// across the track (0 in the middle), z along it from the lead's start at 0.
/// </summary>
public sealed class LevelFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        // The format is two levels deep (the course, its lists, their entries); anything deeper is not a course.
        MaxDepth = MaxNesting,
        TypeInfoResolver = LevelJson.Default,
    };

    /// <summary>
    /// Limits well above every shipped course (the longest is 520 long with 56 obstacles), so that a
    /// damaged or hostile file cannot take the memory or the frame time of the game with it.
    /// </summary>
    public const int MaxTextChars = 1 << 20, MaxNesting = 8, MaxListEntries = 1000;
    /// <summary>The longest track a course may have (a crowd runs about 15 units a second).</summary>
    public const float MaxLength = 5000f;

    /// <summary>A title for tools and logs.</summary>
    public string Name { get; set; } = "";
    /// <summary>Length of the track from the start line.</summary>
    public float Length { get; set; } = 120f;
    /// <summary>Width of the track; runners steer within half of it either side of the middle.</summary>
    public float Width { get; set; } = 12f;
    /// <summary>z of the finish line.</summary>
    public float Finish { get; set; } = 110f;
    /// <summary>Mass of the lead runner's body.</summary>
    public float LeadMass { get; set; } = RunnerPrefab.LeadMass;
    public List<AllyGroup> Allies { get; set; } = new();
    public List<CoinRow> Coins { get; set; } = new();
    public List<ObstacleSpot> Obstacles { get; set; } = new();
    public List<Spot> JumpPads { get; set; } = new();
    public List<Spot> Buttons { get; set; } = new();
    public List<WallSpot> Walls { get; set; } = new();
    public List<Spot> Cars { get; set; } = new();
    /// <summary>Waypoints a well-steering crowd follows from start to finish, sorted by z.</summary>
    public List<BotPoint> Bot { get; set; } = new();

    /// <summary>Half the track width: the steering limit of every runner.</summary>
    [JsonIgnore]
    public float HalfWidth => Width / 2f;

    /// <summary>A place on the track.</summary>
    public sealed class Spot
    {
        public float X { get; set; }
        public float Z { get; set; }
    }

    /// <summary>Allies standing in a column along the track, from z onward every step units.</summary>
    public sealed class AllyGroup
    {
        public float X { get; set; }
        public float Z { get; set; }
        public int Count { get; set; } = 1;
        public float Step { get; set; } = 1.6f;
        /// <summary>Body mass; 22 or more breaks box walls, and such allies stand taller.</summary>
        public float Mass { get; set; } = RunnerPrefab.AllyMass;
    }

    /// <summary>Coins in a row along the track, from z onward every step units.</summary>
    public sealed class CoinRow
    {
        public float X { get; set; }
        public float Z { get; set; }
        public int Count { get; set; } = 1;
        public float Step { get; set; } = 2f;
    }

    /// <summary>One obstacle: its kind, its place and the options that kind reads.</summary>
    public sealed class ObstacleSpot
    {
        public string Kind { get; set; } = "";
        public float X { get; set; }
        public float Z { get; set; }
        /// <summary>Travel across the track of the sliding kinds.</summary>
        public float Rail { get; set; } = 6f;
        /// <summary>Tempo factor of the motion (1 = the kind's normal speed).</summary>
        public float Speed { get; set; } = 1f;
        /// <summary>Track side of the side-mounted kinds: −1 left, +1 right.</summary>
        public int Side { get; set; } = 1;
        /// <summary>How far the side-mounted kinds reach into the track.</summary>
        public float Reach { get; set; } = 5f;
        /// <summary>Radius of the spinning kinds.</summary>
        public float Radius { get; set; } = 2.2f;
        /// <summary>Width across the track of the ground spikes.</summary>
        public float Width { get; set; } = 4f;
        /// <summary>The pendulum's first swing goes to +85 degrees instead of −85.</summary>
        public bool RotateLeft { get; set; }
        /// <summary>Seconds the motion has already run at start, so neighbours move out of step.</summary>
        public float Phase { get; set; }
    }

    /// <summary>A wall of loose crates centred at a place, columns wide and rows high.</summary>
    public sealed class WallSpot
    {
        public float X { get; set; }
        public float Z { get; set; }
        public int Columns { get; set; } = 5;
        public int Rows { get; set; } = 3;
    }

    /// <summary>A waypoint of the bot path: at this z the crowd is at this x.</summary>
    public sealed class BotPoint
    {
        public float Z { get; set; }
        public float X { get; set; }
    }

    /// <summary>
    /// The course of a level number: its data file from the game's embedded content, or past the written
    /// levels the course <see cref="Courses"/> makes from one of them (checked like a file).
    /// </summary>
    public static LevelFile Load(int level) => Load(level, ReadEmbedded);

    private static LevelFile Load(int level, Func<int, string> read)
    {
        string source = SourceOf(level);
        if (level <= Courses.Written) return Parse(read(level), source);
        var file = Courses.Derive(level, n => Parse(read(n), SourceOf(n)));
        file.Check(source);
        return file;
    }

    /// <summary>
    /// The course of a level number, or when its file is malformed or over a limit, the course of the
    /// first shipped level, with an error naming the file and what is wrong: a bad file never stops the
    /// game. <paramref name="read"/> gives a level's text (the embedded files unless a test says otherwise).
    /// </summary>
    public static LevelFile LoadOrFallback(int level, Func<int, string>? read = null)
    {
        read ??= ReadEmbedded;
        try
        {
            return Load(level, read);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            if (level != FallbackLevel)
            {
                try
                {
                    var fallback = Parse(read(FallbackLevel), SourceOf(FallbackLevel));
                    Log.Error($"{e.Message}; level {level} is played on the course of level {FallbackLevel} instead");
                    return fallback;
                }
                catch (Exception again) when (again is InvalidDataException or FileNotFoundException) { }
            }
            Log.Error($"{e.Message}; level {level} is played on a plain course instead");
            return new LevelFile { Name = "plain course" };
        }
    }

    /// <summary>The shipped course a level with a bad file is played on.</summary>
    public const int FallbackLevel = 1;

    private static string SourceOf(int level) => "Level_" + level.ToString(CultureInfo.InvariantCulture);

    private static string ReadEmbedded(int level) => EmbeddedText.Read("Levels/" + SourceOf(level) + ".json");

    /// <summary>Reads and checks a level file; a malformed file, or one over a limit, names what is wrong (an <see cref="InvalidDataException"/>).</summary>
    public static LevelFile Parse(string json, string source = "level file")
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxTextChars) throw new InvalidDataException($"{source}: {json.Length} characters is over the limit of {MaxTextChars}");
        LevelFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<LevelFile>)Options.GetTypeInfo(typeof(LevelFile)));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
        if (file == null) throw new InvalidDataException($"{source}: empty document");
        file.Check(source);
        return file;
    }

    /// <summary>The bot path's x at a distance along the track, straight between waypoints and flat beyond the ends.</summary>
    public float BotXAt(float z)
    {
        if (Bot.Count == 0) return 0f;
        if (z <= Bot[0].Z) return Bot[0].X;
        for (int i = 1; i < Bot.Count; i++)
        {
            var a = Bot[i - 1];
            var b = Bot[i];
            if (z > b.Z) continue;
            float span = b.Z - a.Z;
            return span <= 0f ? b.X : a.X + (b.X - a.X) * (z - a.Z) / span;
        }
        return Bot[^1].X;
    }

    private void Check(string source)
    {
        void Fail(string what) => throw new InvalidDataException($"{source}: {what}");
        static bool Finite(float v) => float.IsFinite(v);

        if (!Finite(Length) || Length <= 0f) Fail("length must be positive");
        if (Length > MaxLength) Fail($"length {Length.ToString(CultureInfo.InvariantCulture)} is over the limit of {MaxLength.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (name, count) in new[] { ("allies", Allies.Count), ("coins", Coins.Count), ("obstacles", Obstacles.Count), ("jumpPads", JumpPads.Count),
                     ("buttons", Buttons.Count), ("walls", Walls.Count), ("cars", Cars.Count), ("bot", Bot.Count) })
            if (count > MaxListEntries) Fail($"{name} lists {count} entries, over the limit of {MaxListEntries}");
        if (!Finite(Width) || Width < 4f || Width > 40f) Fail("width must be from 4 to 40");
        if (!Finite(Finish) || Finish <= 0f || Finish > Length) Fail("finish must lie on the track");
        if (!Finite(LeadMass) || LeadMass <= 0f) Fail("leadMass must be positive");
        foreach (var a in Allies)
        {
            if (a.Count < 1 || a.Count > 200) Fail("an ally group needs 1 to 200 allies");
            if (!Finite(a.Mass) || a.Mass <= 0f) Fail("ally mass must be positive");
            CheckPlace(a.X, a.Z, a.Step * (a.Count - 1), "ally");
        }
        foreach (var c in Coins)
        {
            if (c.Count < 1 || c.Count > 200) Fail("a coin row needs 1 to 200 coins");
            CheckPlace(c.X, c.Z, c.Step * (c.Count - 1), "coin");
        }
        foreach (var o in Obstacles)
        {
            if (!ObstacleCatalog.IsKnown(o.Kind)) Fail($"unknown obstacle kind \"{o.Kind}\"");
            if (o.Side is not (-1 or 1)) Fail($"{o.Kind} side must be -1 or 1");
            if (!Finite(o.Speed) || o.Speed <= 0f || o.Speed > 5f) Fail($"{o.Kind} speed must be above 0 and at most 5");
            if (!Finite(o.Rail) || o.Rail < 0f || o.Rail > Width) Fail($"{o.Kind} rail must be from 0 to the track width");
            if (!Finite(o.Reach) || o.Reach < 1f || o.Reach > Width) Fail($"{o.Kind} reach must be from 1 to the track width");
            if (!Finite(o.Radius) || o.Radius < 0.5f || o.Radius > HalfWidth) Fail($"{o.Kind} radius must be from 0.5 to half the track width");
            if (!Finite(o.Width) || o.Width < 1f || o.Width > Width) Fail($"{o.Kind} width must be from 1 to the track width");
            if (!Finite(o.Phase)) Fail($"{o.Kind} phase must be a number");
            CheckPlace(o.X, o.Z, 0f, o.Kind);
        }
        foreach (var p in JumpPads) CheckPlace(p.X, p.Z, 0f, "jump pad");
        foreach (var b in Buttons) CheckPlace(b.X, b.Z, 0f, "button");
        foreach (var w in Walls)
        {
            if (w.Columns < 1 || w.Columns > 12 || w.Rows < 1 || w.Rows > 6) Fail("a wall is 1 to 12 crates wide and 1 to 6 high");
            CheckPlace(w.X, w.Z, 0f, "wall");
        }
        foreach (var c in Cars)
            if (!Finite(c.X) || !Finite(c.Z)) Fail("car place must be numbers");
        for (int i = 0; i < Bot.Count; i++)
        {
            var p = Bot[i];
            if (!Finite(p.X) || !Finite(p.Z) || MathF.Abs(p.X) > HalfWidth) Fail("bot waypoints must lie on the track");
            if (i > 0 && p.Z < Bot[i - 1].Z) Fail("bot waypoints must be sorted by z");
        }

        void CheckPlace(float x, float z, float extent, string what)
        {
            if (!Finite(x) || !Finite(z) || !Finite(extent) || extent < 0f) Fail($"{what} place must be numbers");
            if (MathF.Abs(x) > HalfWidth + 1f || z < 0f || z + extent > Length) Fail($"{what} at ({x}, {z}) lies off the track");
        }
    }
}
