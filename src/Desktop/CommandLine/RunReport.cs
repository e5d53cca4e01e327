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
            case float f: WriteReal(w, f); break;
            case double d: WriteReal(w, d); break;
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

    // A whole number is written as one ("10000000000000000000", not "1E+19"); anything not finite as text.
    private static void WriteReal(Utf8JsonWriter w, double d)
    {
        if (!double.IsFinite(d)) w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (d == Math.Floor(d) && Math.Abs(d) < 7.9e28) w.WriteNumberValue(decimal.Round((decimal)d));
        else w.WriteNumberValue(d);
    }

    private static void WriteReal(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f) && f == MathF.Floor(f) && MathF.Abs(f) < 7.9e28f) w.WriteNumberValue(decimal.Round((decimal)f));
        else if (float.IsFinite(f)) w.WriteNumberValue(f);
        else WriteReal(w, (double)f);
    }

    /// <summary>Writes the report next to its final name first so a crash never leaves half a file.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, object?> values) =>
        OutputFile.WriteAllText(path, Build(values));
}
