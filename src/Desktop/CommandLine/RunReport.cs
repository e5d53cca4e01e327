using System.Text;
using System.Text.Json;

namespace Vaultbreak.Desktop.CommandLine;

/// <summary>
/// The JSON summary written by --report. The host knows the run's own figures; the game supplies
/// the rest (kill count, hit points...) as a dictionary. Missing game values are written as null.
/// </summary>
public static class RunReport
{
    public static readonly string[] Fields =
    {
        "scene", "level", "killCount", "totalCriminals", "isLevelComplete", "isLevelFailed",
        "playerHitPoints", "frames", "gameSeconds", "wallSeconds", "startupSeconds", "renderScale", "errors", "profile",
    };

    public static string Build(IReadOnlyDictionary<string, object?> values)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var field in Fields)
            {
                values.TryGetValue(field, out var v);
                w.WritePropertyName(field);
                WriteValue(w, v);
            }
            // Extra values the game offers go after the fixed ones, in key order for stable output.
            foreach (var key in values.Keys.Where(k => Array.IndexOf(Fields, k) < 0).Order(StringComparer.Ordinal))
            {
                w.WritePropertyName(key);
                WriteValue(w, values[key]);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (key, item) in map) { w.WritePropertyName(key); WriteValue(w, item); }
                w.WriteEndObject();
                break;
            case IEnumerable<string> list:
                w.WriteStartArray();
                foreach (var s in list) w.WriteStringValue(s);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes the report next to its final name first so a crash never leaves half a file.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, object?> values)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, Build(values));
        File.Move(tmp, full, overwrite: true);
    }
}
