/*
 * Feeds the parser and the geometry bake with many damaged versions of each shipped level.
 * `Mutants` produces the texts together with a description of the damage, and `Check` accepts just
 * two outcomes for each: success, or a `LevelFileException` that points to a plausible place. The
 * random choices are seeded by level index, so a failing mutant comes back on the next run while
 * the level's text and the order of random calls stay the same.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

/// <summary>
/// Damaged copies of every shipped level: each one either loads and bakes, or is refused with its
/// file, line and field. Nothing else may escape, and nothing may hang.
/// </summary>
public partial class LevelMutationTests
{
    public static TheoryData<int> AllIndices() => new(Enumerable.Range(0, LevelLibrary.Count));

    [Theory]
    [MemberData(nameof(AllIndices))]
    public async Task EveryMutantLoadsOrIsRefusedWithLineAndField(int index)
    {
        string name = LevelLibrary.FileNameOf(index);
        string original = LevelLibrary.ReadText(index);
        // `ToList` runs the generator to its end here, so the time limit covers only parsing and
        // baking.
        var mutants = Mutants(original, new Random(index + 1)).ToList();
        // A guard against a hang, not a measure of speed: the limits keep every file's work small.
        var run = Task.Run(() =>
        {
            foreach (var (how, text) in mutants) Check(name, how, text);
        });
        // Awaiting passes on a failed check from the task; after five minutes a `TimeoutException`
        // fails the test instead.
        await run.WaitAsync(TimeSpan.FromMinutes(5));
    }

    private static void Check(string name, string how, string text)
    {
        // Counted on the damaged text, since deleting or repeating lines changes the highest line
        // an error may name.
        int lineCount = text.Split('\n').Length;
        try
        {
            var level = LevelFile.Parse(name, text);
            // The result is dropped: a text that parses must also bake without throwing.
            LevelGeometry.Bake(level);
        }
        catch (LevelFileException e)
        {
            Assert.True(e.FileName == name && e.Line >= 0 && e.Line <= lineCount && e.Field.Length > 0,
                $"{how}: badly placed error '{e.Message}'");
        }
        catch (Exception e)
        {
            Assert.Fail($"{name}, {how}: {e.GetType().Name}: {e.Message}");
        }
    }

    private static IEnumerable<(string how, string text)> Mutants(string original, Random rng)
    {
        yield return ("empty file", "");
        yield return ("only blank lines", "\n\n  \n");
        var bytes = Encoding.UTF8.GetBytes(original);
        for (int i = 0; i < 40; i++)
        {
            var copy = (byte[])bytes.Clone();
            int at = rng.Next(copy.Length);
            // Flips exactly one bit. The bytes may then be invalid UTF-8, which `GetString` turns
            // into replacement characters rather than an exception.
            copy[at] ^= (byte)(1 << rng.Next(8));
            yield return ($"bit flip at byte {at}", Encoding.UTF8.GetString(copy));
        }
        var lines = original.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            yield return ($"line {i + 1} deleted", string.Join('\n', lines.Where((_, k) => k != i)));

        var numbers = Number().Matches(original);
        string[] replacements = { "1e30", "-1e30", "1e7", "-1e7", "-5", "-0.0001", "0", "NaN", "Infinity", "99999999999", "1e-30" };
        // The count check stops `numbers` from being indexed when the text has no number at all.
        for (int i = 0; i < 60 && numbers.Count > 0; i++)
        {
            // Any digits in the text can be hit, including those in names and titles, so some of
            // these mutants remain valid levels.
            var m = numbers[rng.Next(numbers.Count)];
            string r = replacements[rng.Next(replacements.Length)];
            yield return ($"'{m.Value}' at {m.Index} made {r}", original[..m.Index] + r + original[(m.Index + m.Length)..]);
        }
        for (int i = 0; i < 10; i++)
        {
            int k = rng.Next(lines.Length);
            var copy = (string[])lines.Clone();
            copy[k] += " zzz=1";
            yield return ($"unknown field on line {k + 1}", string.Join('\n', copy));
            copy = (string[])lines.Clone();
            copy[k] = "widget " + copy[k];
            yield return ($"unknown kind on line {k + 1}", string.Join('\n', copy));
        }
        // Names and one-off lines given twice.
        foreach (var kind in new[] { "level ", "route ", "start ", "door ", "intro ", "atmosphere " })
        {
            // Levels need not have each of these lines; a kind that is absent gives -1 and is
            // skipped.
            int k = Array.FindIndex(lines, l => l.StartsWith(kind, StringComparison.Ordinal));
            if (k < 0) continue;
            var list = lines.ToList();
            // The copy goes directly below the first, so the line number in the description is
            // that of the first one.
            list.Insert(k + 1, lines[k]);
            yield return ($"'{kind.Trim()}' line {k + 1} given twice", string.Join('\n', list));
        }
        yield return ("cut in half", original[..(original.Length / 2)]);
        // Repeats each line in place, so the header comes 40 times before anything else.
        yield return ("every line repeated 40 times", string.Join('\n', lines.SelectMany(l => Enumerable.Repeat(l, 40))));
    }

    /// <summary>
    /// Takes a minus sign and a fraction along, so `-0.3` is replaced as a whole.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();
}
