using Fennel.Game.Run;

namespace Fennel.Game.Course;

/// <summary>
/// How a level opens: the first group of allies and the first row of coins the crowd meets are laid
/// out in one of a few shapes picked from the level number, so consecutive levels start differently
/// while their files keep simple columns. The same number always gives the same shape; level 1 (and
/// a level built without a number) keeps its file's columns. Every shape starts where the file's
/// column starts and widens only as fast as the crowd that picks it up grows, so what the file's
/// path collects it still collects.
/// </summary>
public static class Openings
{
    /// <summary>
    /// Shapes of the opening allies: a column, a zigzag, a zigzag that swings wider once the crowd is
    /// wide enough to reach it, and a column leaning to one side. Every shape keeps the file's
    /// spacing along the track, so the allies are met one at a time, in the same order at any frame rate.
    /// </summary>
    public enum AllyShape { Column, Zigzag, WideZigzag, Lean }

    /// <summary>Shapes of the opening coins: a line, a zigzag, an arc out to one side.</summary>
    public enum CoinShape { Line, Zigzag, Arc }

    /// <summary>How far a zigzag swings either side of the column: within the reach of one runner on it.</summary>
    public const float ZigzagSwing = 0.8f;
    /// <summary>How far a wide zigzag swings, from its fourth ally on: within the reach of a crowd of three.</summary>
    public const float WideSwing = 1.6f;
    /// <summary>How far a leaning column drifts per ally, and at most.</summary>
    public const float LeanStep = 0.35f, LeanMost = 1.4f;
    /// <summary>How far a coin zigzag swings, and how far a coin arc bulges.</summary>
    public const float CoinSwing = 1.2f, CoinBulge = 2.2f;

    public static AllyShape AlliesOf(int level) => level <= 1 ? AllyShape.Column : (AllyShape)((level - 1) % 4);

    public static CoinShape CoinsOf(int level) => level <= 1 ? CoinShape.Line : (CoinShape)((level - 1) % 3);

    /// <summary>The group the crowd meets first (the nearest the start), or −1.</summary>
    public static int First<T>(IReadOnlyList<T> groups, Func<T, float> z)
    {
        int first = -1;
        for (int i = 0; i < groups.Count; i++)
            if (first < 0 || z(groups[i]) < z(groups[first])) first = i;
        return first;
    }

    /// <summary>Where ally i of the opening group stands, within a track of the given half-width.</summary>
    public static Vector3 Ally(AllyShape shape, LevelFile.AllyGroup g, int i, float halfWidth)
    {
        float x = g.X, z = g.Z + i * g.Step;
        float swing = (i & 1) == 1 ? 1f : -1f;
        switch (shape)
        {
            case AllyShape.Zigzag:
                if (i > 0) x += swing * ZigzagSwing;
                break;
            case AllyShape.WideZigzag:
                if (i > 0) x += swing * (i >= 3 ? WideSwing : ZigzagSwing);
                break;
            case AllyShape.Lean:
                // Toward the side the crowd's second member runs on, so it is never out of reach.
                x += CrowdFormation.Slot(1).X < 0f ? -MathF.Min(LeanMost, i * LeanStep) : MathF.Min(LeanMost, i * LeanStep);
                break;
        }
        return new Vector3(Math.Clamp(x, -halfWidth + 0.5f, halfWidth - 0.5f), 0f, z);
    }

    /// <summary>Where coin i of the opening row lies; the arc bulges toward the side the level number picks.</summary>
    public static Vector3 Coin(CoinShape shape, int level, LevelFile.CoinRow row, int i, float halfWidth)
    {
        float x = row.X;
        switch (shape)
        {
            case CoinShape.Zigzag:
                x += (i & 1) == 0 ? -CoinSwing : CoinSwing;
                break;
            case CoinShape.Arc when row.Count > 1:
                float side = (level & 1) == 0 ? 1f : -1f;
                x += side * CoinBulge * MathF.Sin(MathF.PI * i / (row.Count - 1));
                break;
        }
        return new Vector3(Math.Clamp(x, -halfWidth + 0.5f, halfWidth - 0.5f), 0f, row.Z + i * row.Step);
    }
}
