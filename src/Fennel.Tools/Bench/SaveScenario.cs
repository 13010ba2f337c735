using System.Globalization;
using Fennel.Game.Save;

namespace Fennel.Tools.Bench;

/// <summary>
/// A frame with a save point in it (the board copied into the record, the record encoded and handed to
/// the background writer), timed on the main thread, one save per frame with the previous write
/// finished before the next frame starts. For comparison the note gives what the same save costs when
/// it is written on the main thread (the pause's way: backup copy, new file, both flushed to the disk,
/// the folder flushed), which is what a frame would pay if the save were not kept off it.
/// </summary>
public sealed class SaveScenario : BenchScenario
{
    public override string Name => "save point";
    public override BenchBudget Budget => new(0.5, NoQuietAllocation: false);

    public override string Note => _note;

    private string _note = "";

    public override BenchFigures Run(BenchSettings settings)
    {
        using var game = new BenchGame();
        int samples = Math.Min(settings.Frames, 300);
        for (int i = 0; i < Math.Min(settings.WarmupFrames, 30); i++) Saved(game);

        var framed = new FrameSampler(samples);
        var inline = new FrameSampler(samples);
        Settle();
        for (int i = 0; i < samples; i++)
        {
            framed.Measure(() => { LocalDataManager.SaveSoon(board: true); game.Step(); });
            LocalDataManager.Flush();
            inline.Measure(() => LocalDataManager.Instance.SaveLocalData());
        }
        var onThread = inline.Figures();
        var c = CultureInfo.InvariantCulture;
        _note = string.Format(c, "{0} writes; written on the main thread a save takes median {1:0.000} ms, p99 {2:0.000} ms",
            LocalDataManager.BackgroundSaves, onThread.Median * BenchFigures.FrameMillis, onThread.P99 * BenchFigures.FrameMillis);
        return framed.Figures();
    }

    private static void Saved(BenchGame game)
    {
        LocalDataManager.SaveSoon(board: true);
        game.Step();
        LocalDataManager.Flush();
        LocalDataManager.Instance.SaveLocalData();
    }
}
