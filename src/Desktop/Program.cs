using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Content.Sounds;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Desktop.Demos;
using Vaultbreak.Engine.Demos;

namespace Vaultbreak.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = ArgumentParser.Parse(args);
        if (!parsed.ShouldRun)
        {
            (parsed.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        if (options.TraceStartup) StartupTrace.Output = Console.Error;
        StartupTrace.Mark("runtime started, options read");
        LevelData? levelFile = null;
        string? levelFileText = null;
        if (options.LevelFile != null)
        {
            // Read and checked before the window opens or anything is written.
            try
            {
                levelFile = LevelFile.Load(options.LevelFile);
                if (options.RecordPath != null) levelFileText = File.ReadAllText(options.LevelFile);
            }
            catch (LevelFileException e)
            {
                Console.Error.WriteLine($"Vaultbreak: --level-file: {e.Message}");
                return ArgumentParser.UsageError;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Vaultbreak: --level-file: '{options.LevelFile}' cannot be read: {e.Message}");
                return ArgumentParser.UsageError;
            }
        }
        DemoReader? replay = null;
        if (options.ReplayPath != null)
        {
            // Read and checked whole first: a damaged demo is turned away before anything runs.
            try
            {
                replay = DemoFiles.Load(options.ReplayPath);
                levelFile = DemoFiles.LevelFileOf(replay.Header);
            }
            catch (DemoFormatException e)
            {
                Console.Error.WriteLine($"Vaultbreak: --replay: {e.Message}");
                return ArgumentParser.UsageError;
            }
            options = DemoFiles.ReplayOptions(options, replay.Header);
        }
        // What the first scene needs is made on workers while the window and the driver come up.
        var start = new ContentStart(options.Level, options.Autoplay, options.AutoplayIdle, levelFile);
        var headStart = ContentHeadStart.Begin(start);
        // Sounds made in one windowed run are kept for the next; a headless run makes none.
        if (!options.Headless) GameSounds.KeepOnDisk(SoundCache.ForUser());
        StartupTrace.Mark("sound cache opened, first scene's work begun");
        return new GameHost(options, Console.Error, runtime =>
        {
            runtime.AddHook(new GameReportHook());
            ContentScenes.Register(runtime, start, headStart);
        }) { Replay = replay, RecordedLevelFileText = levelFileText }.Run();
    }
}
