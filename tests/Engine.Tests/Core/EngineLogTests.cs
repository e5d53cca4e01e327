/*
 * Writes logs to a temporary folder and reads the files back, checking that a flood of repeats is
 * thinned without losing count and that early lines and the previous log survive opening. Time
 * comes from a delegate, so an hour of frames passes at once.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vb-log-").FullName;
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder to delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_message_repeated_every_frame_is_written_a_few_times_and_the_rest_counted()
    {
        long now = 0;
        var path = Path.Combine(_dir, "game.log");
        // A level above Error keeps the flood off the console. The block disposes the log before
        // the file is read.
        using (var log = new EngineLog { Milliseconds = () => now, ConsoleLevel = LogLevel.Error + 1 })
        {
            log.OpenFile(path);
            // An hour of an error at 60 frames a second, with another message now and then.
            for (int frame = 0; frame < 60 * 3600; frame++)
            {
                now = frame * 1000L / 60;
                log.Error("NullReferenceException in EveryFrame");
                // Every 600 frames is ten seconds, so each minute's label is logged six times.
                if (frame % 600 == 0) log.Info($"minute mark {frame / 3600}");
            }
            Assert.True(log.Errors.Count < 2000, $"{log.Errors.Count} error lines kept");
        }
        var lines = File.ReadAllLines(path);
        Assert.InRange(lines.Length, 100, 3000);
        // Nothing goes missing without a count: the written copies plus the counted ones make the hour.
        long counted = lines.Where(l => l.Contains("NullReferenceException")).Sum(l =>
        {
            // A plain line counts 1, a line with "(and 7 " counts 8, and a "[REPEATED] 40" line
            // counts 40.
            int at = l.IndexOf("(and ", StringComparison.Ordinal);
            if (l.StartsWith("[REPEATED] ")) return long.Parse(l.Split(' ')[1]);
            return at < 0 ? 1 : 1 + long.Parse(l[(at + 5)..].Split(' ')[0]);
        });
        Assert.Equal(60 * 3600, counted);
        Assert.Contains(lines, l => l.Contains("minute mark 59"));
    }

    [Fact]
    public void Lines_before_the_file_opens_come_first_and_the_last_runs_log_is_kept()
    {
        var path = Path.Combine(_dir, "game.log");
        File.WriteAllText(path, "last run\n");
        using var log = new EngineLog { ConsoleLevel = LogLevel.Error + 1 };
        log.Info("starting");
        Assert.Equal("last run\n", File.ReadAllText(path));
        log.OpenFile(path, keepPrevious: true);
        log.Info("running");
        // Disposed here so the file can be read; the using disposes it again at the end, which
        // must do no harm.
        log.Dispose();
        Assert.Equal("last run\n", File.ReadAllText(path + ".1"));
        Assert.Equal(new[] { "[INFO] starting", "[INFO] running" }, File.ReadAllLines(path));
    }
}
