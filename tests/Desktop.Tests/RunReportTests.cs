/*
 * Builds run reports from partial dictionaries and reads the JSON back, to pin what a consumer can
 * rely on: listed fields are present even without a value, unlisted keys are kept, and numbers
 * keep a readable form. One test parses the document; the other matches raw text, because parsing
 * would hide how a number was written.
 */
using System.Text.Json;
using Vaultbreak.Desktop.CommandLine;

namespace Vaultbreak.Desktop.Tests;

public class RunReportTests
{
    [Fact]
    public void Report_has_every_field_with_provided_values_typed_and_the_rest_null()
    {
        var json = RunReport.Build(new Dictionary<string, object?>
        {
            ["scene"] = "GamePlay", ["level"] = 4, ["killCount"] = 7, ["isLevelComplete"] = true,
            ["playerHitPoints"] = 1e19f, ["gameSeconds"] = double.PositiveInfinity,
            ["errors"] = new[] { "[ERROR] boom" }, ["zExtra"] = "kept",
        });
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        foreach (var f in RunReport.Fields) Assert.True(root.TryGetProperty(f, out _), f);
        Assert.Equal("GamePlay", root.GetProperty("scene").GetString());
        Assert.Equal(7, root.GetProperty("killCount").GetInt32());
        Assert.True(root.GetProperty("isLevelComplete").GetBoolean());
        // totalCriminals was left out of the dictionary above, so it must appear as null, not be
        // missing.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("totalCriminals").ValueKind);
        // The float nearest 1e19 is about 2e10 away from it, hence the wide tolerance.
        Assert.Equal(1e19, root.GetProperty("playerHitPoints").GetDouble(), 1e14);
        // JSON has no infinity; it must still parse.
        Assert.Equal(JsonValueKind.String, root.GetProperty("gameSeconds").ValueKind);
        Assert.Equal("[ERROR] boom", root.GetProperty("errors")[0].GetString());
        Assert.Equal("kept", root.GetProperty("zExtra").GetString());
    }

    [Theory]
    [InlineData(1e19f, "10000000000000000000")]
    [InlineData(400f, "400")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(0.4f, "0.4")]
    public void Whole_numbers_are_written_as_whole_numbers(float value, string text)
    {
        var json = RunReport.Build(new Dictionary<string, object?> { ["playerHitPoints"] = value });
        // The closing comma ends the match at the number, so 400.0 would not pass for 400.
        Assert.Contains($"\"playerHitPoints\": {text},", json);
    }
}
