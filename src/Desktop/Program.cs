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
        // Sounds made in one windowed run are kept for the next; a headless run makes none.
        if (!options.Headless) GameSounds.KeepOnDisk(SoundCache.ForUser());
        return new GameHost(options, Console.Error, runtime =>
        {
            runtime.AddHook(new GameReportHook());
            ContentScenes.Register(runtime, new ContentStart(options.Level, options.Autoplay, options.AutoplayIdle, levelFile));
        }) { Replay = replay, RecordedLevelFileText = levelFileText }.Run();
    }
}
