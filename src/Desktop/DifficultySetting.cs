using Vaultbreak.Engine.Core;
using Vaultbreak.Game.characters;

namespace Vaultbreak.Desktop;

/// <summary>
/// Reads the difficulty as the first builds kept it: one line "difficulty=WORD" (easy, classic or
/// veteran) in <c>difficulty.cfg</c> under the config folder. The settings file holds it now; this
/// carries an old choice over once. No file means Classic; a file that cannot be read or holds
/// another word is left as it is, said in the log, and Classic is taken.
/// </summary>
public static class DifficultySetting
{
    public const string FileName = "difficulty.cfg";
    public const string Key = "difficulty";

    public static Difficulty Load(string configDir, EngineLog log)
    {
        string path = Path.Combine(configDir, FileName);
        if (!File.Exists(path)) return Difficulty.Classic;
        try
        {
            foreach (var raw in File.ReadLines(path))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                int eq = line.IndexOf('=');
                if (eq < 0 || line[..eq].Trim() != Key) continue;
                string word = line[(eq + 1)..].Trim();
                if (DifficultyRules.TryParse(word, out var level)) return level;
                log.Warning($"{path}: '{word}' is not a difficulty (easy, classic or veteran); playing classic");
                return Difficulty.Classic;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} could not be read ({e.Message}); playing classic");
        }
        return Difficulty.Classic;
    }

    /// <summary>Stores <paramref name="level"/>, written beside the file and renamed into place.</summary>
    public static void Save(string configDir, Difficulty level)
    {
        Directory.CreateDirectory(configDir);
        string path = Path.Combine(configDir, FileName);
        string temp = path + ".tmp";
        File.WriteAllText(temp, $"{Key}={DifficultyRules.Name(level)}\n");
        File.Move(temp, path, overwrite: true);
    }
}
