/*
 * Splits one line of level text into a kind and name=value fields, then hands the fields out as
 * checked values. Split does the cutting; the typed readers fetch the raw text through Take, which
 * marks the field used, and then parse it and hold it against LevelLimits. A bad value ends in a
 * LevelFileException that names the file, the line and the field. EnsureAllUsed belongs after the
 * last read, because a field that has not been asked for yet counts as unknown.
 */
using System.Globalization;
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// One line of a level file split into its kind and its name=value fields. Reading a field marks it
/// used, so that a misspelt field is reported instead of silently ignored.
/// </summary>
internal sealed class LevelLine
{
    private readonly List<(string key, string value, bool used)> _fields = new();

    public LevelLine(string file, int number, string kind)
    {
        File = file;
        Number = number;
        Kind = kind;
    }

    public string File { get; }
    public int Number { get; }
    public string Kind { get; }

    /// <summary>
    /// Returns null for a blank line or one that holds just a comment. For example, 'route
    /// name="north hall" # upstairs' gives the kind route and one field, name, with the text north
    /// hall.
    /// </summary>
    public static LevelLine? Split(string file, int number, string text)
    {
        if (text.Length > LevelLimits.MaxLineChars)
            throw new LevelFileException(file, number, "line", $"the line is {text.Length} characters long; at most {LevelLimits.MaxLineChars} are allowed");
        int i = 0;
        SkipSpace(text, ref i);
        if (i >= text.Length || text[i] == '#') return null;
        int start = i;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        var line = new LevelLine(file, number, text[start..i]);
        while (true)
        {
            SkipSpace(text, ref i);
            // A '#' opens a comment here, where a field would begin. Inside a kind, a name or a
            // value it is an ordinary character, so name=a#b keeps a#b.
            if (i >= text.Length || text[i] == '#') break;
            start = i;
            while (i < text.Length && text[i] != '=' && !char.IsWhiteSpace(text[i])) i++;
            string key = text[start..i];
            // White space before the '=' ends the name early, so 'yaw =5' fails here. With 'yaw=
            // 5' the value is empty and the loose 5 fails here on the next round.
            if (i >= text.Length || text[i] != '=')
                throw new LevelFileException(file, number, key, "expected name=value");
            i++;
            string value;
            if (i < text.Length && text[i] == '"')
            {
                int close = text.IndexOf('"', i + 1);
                if (close < 0) throw new LevelFileException(file, number, key, "the quoted text is not closed");
                value = text[(i + 1)..close];
                i = close + 1;
            }
            else
            {
                start = i;
                while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
                value = text[start..i];
            }
            if (key.Length == 0) throw new LevelFileException(file, number, "?", "a field has no name");
            foreach (var f in line._fields)
                if (f.key == key) throw new LevelFileException(file, number, key, "the field is given twice");
            line._fields.Add((key, value, false));
        }
        return line;
    }

    private static void SkipSpace(string s, ref int i)
    {
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
    }

    /// <summary>
    /// Null means that the line lacks the field. A field given as 'name=' yields an empty text
    /// instead, so it does not fall back to a default but goes on to the reader's own checks.
    /// </summary>
    private string? Take(string key)
    {
        for (int i = 0; i < _fields.Count; i++)
        {
            if (_fields[i].key != key) continue;
            // The list holds value tuples, so the mark has to be written back as a whole new
            // entry; changing a copy would leave the field unused for EnsureAllUsed.
            _fields[i] = (_fields[i].key, _fields[i].value, true);
            return _fields[i].value;
        }
        return null;
    }

    private string Required(string key) =>
        Take(key) ?? throw Fail(key, "is missing");

    /// <summary>
    /// Builds the exception without throwing it, so callers write 'throw Fail(...)' and the
    /// compiler knows that the path ends there, also inside ?? and switch expressions.
    /// </summary>
    public LevelFileException Fail(string key, string problem) => new(File, Number, key, problem);

    public string Text(string key) => Short(key, Required(key));
    public string Text(string key, string fallback) => Take(key) is { } v ? Short(key, v) : fallback;
    public string? OptionalText(string key) => Take(key) is { } v ? Short(key, v) : null;

    private string Short(string key, string v) => v.Length <= LevelLimits.MaxTextChars ? v
        : throw Fail(key, $"the text is {v.Length} characters long; at most {LevelLimits.MaxTextChars} are allowed");

    /// <summary>
    /// The fallback goes through the same test as a written value, so it has to be one of the
    /// allowed words. Case counts.
    /// </summary>
    public string Choice(string key, string fallback, params string[] allowed)
    {
        string v = Take(key) ?? fallback;
        if (Array.IndexOf(allowed, v) < 0) throw Fail(key, $"'{v}' is not one of: {string.Join(", ", allowed)}");
        return v;
    }

    public float Float(string key) => InRange(key, ParseFloat(key, Required(key)));
    public float Float(string key, float fallback) => Take(key) is { } v ? InRange(key, ParseFloat(key, v)) : fallback;

    /// <summary>
    /// The range belongs to the field's name, not to the line's kind, so kinds that share a name
    /// share its range. A fallback does not come through here.
    /// </summary>
    private float InRange(string key, float v)
    {
        var (min, max) = LevelLimits.RangeOf(key);
        if (v < min || v > max)
            throw Fail(key, $"{LevelLimits.Text(v)} is out of range; '{key}' goes from {LevelLimits.Text(min)} to {LevelLimits.Text(max)}");
        return v;
    }

    public float Positive(string key, float fallback)
    {
        float v = Float(key, fallback);
        // The fallback is tested too. Written as a negation, the test also turns away NaN, for
        // which v > 0 is false.
        if (!(v > 0f)) throw Fail(key, $"must be above zero, not {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public int Int(string key) => IntInRange(key, ParseInt(key, Required(key)));
    public int Int(string key, int fallback) => Take(key) is { } v ? IntInRange(key, ParseInt(key, v)) : fallback;

    private int IntInRange(string key, int v)
    {
        var (min, max) = LevelLimits.IntRangeOf(key);
        if (v < min || v > max) throw Fail(key, $"{v} is out of range; '{key}' goes from {min} to {max}");
        return v;
    }

    public bool Bool(string key, bool fallback)
    {
        var v = Take(key);
        return v switch
        {
            null => fallback,
            "yes" or "true" => true,
            "no" or "false" => false,
            _ => throw Fail(key, $"expected yes or no, not '{v}'"),
        };
    }

    public Vector3 Vec3(string key) => ParseVec3(key, Required(key));
    public Vector3? OptionalVec3(string key) => Take(key) is { } v ? ParseVec3(key, v) : null;

    /// <summary>A point on the ground plan, as x,z.</summary>
    public Vector2 Vec2(string key)
    {
        // The second number is z, though it lands in the vector's Y, so both numbers get the
        // horizontal limit.
        var p = Numbers(key, Required(key), 2);
        Horizontal(key, p[0]);
        Horizontal(key, p[1]);
        return new Vector2(p[0], p[1]);
    }

    public Color Colour(string key, Color fallback)
    {
        if (Take(key) is not { } v) return fallback;
        var p = Numbers(key, v, 3);
        foreach (var c in p)
            if (c < 0f || c > 1f) throw Fail(key, "colour parts go from 0 to 1");
        return new Color(p[0], p[1], p[2]);
    }

    /// <summary>Points as x,y,z;x,y,z;...</summary>
    public Vector3[] Points(string key)
    {
        // Empty parts are dropped, so a closing ';' is allowed: '0,0,0;4,0,0;' gives two points.
        var parts = Required(key).Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw Fail(key, "a route needs at least two points");
        if (parts.Length > LevelLimits.MaxRoutePoints) throw Fail(key, $"a route has at most {LevelLimits.MaxRoutePoints} points, not {parts.Length}");
        var points = new Vector3[parts.Length];
        for (int i = 0; i < parts.Length; i++) points[i] = ParseVec3(key, parts[i]);
        return points;
    }

    /// <summary>Reports the first field that no reader asked for.</summary>
    public void EnsureAllUsed()
    {
        foreach (var f in _fields)
            if (!f.used) throw Fail(f.key, $"'{Kind}' has no such field");
    }

    // Every three-number field is a point in the level, so it has to lie inside the level's extent.
    private Vector3 ParseVec3(string key, string v)
    {
        var p = Numbers(key, v, 3);
        Horizontal(key, p[0]);
        Horizontal(key, p[2]);
        if (p[1] < LevelLimits.MinHeight || p[1] > LevelLimits.MaxHeight)
            throw Fail(key, $"height {LevelLimits.Text(p[1])} is out of range; heights go from {LevelLimits.Text(LevelLimits.MinHeight)} to {LevelLimits.Text(LevelLimits.MaxHeight)} m");
        return new Vector3(p[0], p[1], p[2]);
    }

    private void Horizontal(string key, float v)
    {
        if (MathF.Abs(v) > LevelLimits.MaxHorizontal)
            throw Fail(key, $"{LevelLimits.Text(v)} is out of range; x and z go from {LevelLimits.Text(-LevelLimits.MaxHorizontal)} to {LevelLimits.Text(LevelLimits.MaxHorizontal)} m");
    }

    /// <summary>
    /// A missing number, as in '1,,3', passes the count but fails in ParseFloat. Blanks around a
    /// number are accepted, so a quoted "1, 2, 3" reads as three numbers.
    /// </summary>
    private float[] Numbers(string key, string v, int count)
    {
        var parts = v.Split(',');
        if (parts.Length != count) throw Fail(key, $"expected {count} numbers separated by commas, not '{v}'");
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = ParseFloat(key, parts[i]);
        return result;
    }

    private float ParseFloat(string key, string v)
    {
        // The invariant culture keeps '.' as the decimal point on any machine. TryParse can accept
        // NaN and Infinity, and NaN would slip through the later < and > range tests, hence the
        // IsFinite check.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw Fail(key, $"'{v}' is not a number");
        return f;
    }

    private int ParseInt(string key, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw Fail(key, $"'{v}' is not a whole number");
        return n;
    }
}
