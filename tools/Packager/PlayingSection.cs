/*
 * Cuts one section out of the README's markdown by its heading lines, strips backticks and
 * surrounding blank lines, and puts a plain-text title on top.
 */
namespace Vaultbreak.Tools.Packager;

/// <summary>The README's "Playing" section as plain text, for the packages.</summary>
public static class PlayingSection
{
    public const string Heading = "## Playing";

    public static string From(string readme)
    {
        var lines = readme.Replace("\r\n", "\n").Split('\n');
        int start = Array.FindIndex(lines, l => l.TrimEnd() == Heading);
        if (start < 0) throw new InvalidDataException($"the README has no '{Heading}' section");
        // "### " matches neither prefix, so subsections stay in the body; with no later heading
        // the section runs to the last line.
        int end = Array.FindIndex(lines, start + 1, l => l.StartsWith("## ", StringComparison.Ordinal) || l.StartsWith("# ", StringComparison.Ordinal));
        if (end < 0) end = lines.Length;
        var body = lines[(start + 1)..end].Select(l => l.Replace("`", "")).ToList();
        while (body.Count > 0 && body[0].Trim().Length == 0) body.RemoveAt(0);
        while (body.Count > 0 && body[^1].Trim().Length == 0) body.RemoveAt(body.Count - 1);
        // A heading followed only by blank lines also ends here.
        if (body.Count == 0) throw new InvalidDataException($"the README's '{Heading}' section is empty");
        return "Playing Vaultbreak\n==================\n\n" + string.Join('\n', body) + "\n";
    }
}
