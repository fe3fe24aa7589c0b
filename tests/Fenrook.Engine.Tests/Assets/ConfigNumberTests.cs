/*
 * Feeds ConfigReader bad numbers, bad enum values and randomly damaged JSON, and requires each
 * refusal to be a ConfigException that says where the fault lies. The tables hold hand-picked
 * cases with the exact field path, while the mutation test starts from one complete config and
 * damages it through Mutate. Two small theories guard the other side, so that stricter checks do
 * not start to refuse valid values. All reads go without a catalog and use the same source name.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Assets;

/// <summary>Numbers and enum values that no config may hold, and mutated configs: all come out as config errors.</summary>
public class ConfigNumberTests
{
    private const string Source = "content/squads/Archers.json";

    /// <summary>
    /// Valid config that fills nearly all fields of SquadTestConfig, so mutations reach numbers,
    /// enums, lists and nested objects. It has no reference to another asset, since a read without
    /// a catalog refuses one.
    /// </summary>
    private const string Whole = """
        {
          "count": 4,
          "speed": 2.5,
          "label": "archers",
          "mode": "First",
          "levels": [1, 2, 3],
          "offset": { "x": 1, "y": 2, "z": 3 },
          "tint": { "r": 1, "g": 0.5, "b": 0, "a": 1 },
          "curve": { "keys": [ { "time": 0, "value": 2 }, { "time": 1, "value": 4, "inTangent": 2 } ] },
          "gradient": { "mode": "Blend", "colorKeys": [ { "color": [1, 0, 0], "time": 0 } ], "alphaKeys": [ { "alpha": 0.5, "time": 1 } ] },
          "shot": { "kind": "single", "power": 2, "delay": 0.5 },
          "shots": [ { "kind": "single" } ]
        }
        """;

    /// <summary>
    /// Size matters by target type: 1e39 fits a double but not a float, whose largest value is
    /// about 3.4e38, while 1e400 fits neither. Paths use dots for members and brackets for list
    /// positions, as in "curve.keys[0].time". For "mode", 7 and -1 are refused because no member
    /// has that value, and "7" because digits in a string are no name.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // json, field named
        { """{ "count": 123456789012345678901234567890 }""", "count" },
        { """{ "count": -123456789012345678901234567890 }""", "count" },
        { """{ "levels": [1, 99999999999999999999999] }""", "levels[1]" },
        { """{ "offset": [1, 123456789012345678901234567890123456789012] }""", "offset[1]" },
        { """{ "offset": { "z": 1e400 } }""", "offset.z" },
        { """{ "curve": { "keys": [ { "time": 123456789012345678901234567890 } ] } }""", "curve.keys[0].time" },
        { """{ "curve": { "keys": [ { "value": 1e39 } ] } }""", "curve.keys[0].value" },
        { """{ "speed": NaN }""", "speed" },
        { """{ "speed": Infinity }""", "speed" },
        { """{ "speed": -Infinity }""", "speed" },
        { """{ "speed": "NaN" }""", "speed" },
        { """{ "speed": 1e39 }""", "speed" },
        { """{ "speed": 1e400 }""", "speed" },
        { """{ "shot": { "kind": "single", "power": NaN } }""", "shot.power" },
        { """{ "tint": [1, NaN, 0] }""", "tint[1]" },
        { """{ "mode": 7 }""", "mode" },
        { """{ "mode": -1 }""", "mode" },
        { """{ "mode": "7" }""", "mode" },
        { """{ "mode": true }""", "mode" },
        { """{ "gradient": { "mode": {} } }""", "gradient.mode" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Numbers_no_config_may_hold_are_config_errors_naming_the_field(string json, string field)
    {
        var e = Assert.Throws<ConfigException>(() => ConfigReader.Read<SquadTestConfig>(json, Source));
        Assert.Equal(Source, e.File);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// A number in quotes is accepted for a float, so the refusal of "NaN" in the table above is
    /// about the value and not about the quotes.
    /// </summary>
    [Theory]
    [InlineData("""{ "speed": "2.5" }""", 2.5f)]
    [InlineData("""{ "speed": 3 }""", 3f)]
    [InlineData("""{ "speed": -1e-3 }""", -0.001f)]
    public void Finite_numbers_still_read(string json, float speed) =>
        Assert.Equal(speed, ConfigReader.Read<SquadTestConfig>(json, Source).Speed);

    /// <summary>
    /// The number 0 is the value of First, and names match without regard to case.
    /// </summary>
    [Theory]
    [InlineData("""{ "mode": 0 }""", Mode.First)]
    [InlineData("""{ "mode": "second" }""", Mode.Second)]
    public void Defined_enum_values_still_read_by_number_and_by_name(string json, Mode mode) =>
        Assert.Equal(mode, ConfigReader.Read<SquadTestConfig>(json, Source).Mode);

    [Fact]
    public void Mutated_configs_fail_only_as_config_errors_that_name_the_file_and_the_field()
    {
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(4401);
        string[] replacements =
        [
            "123456789012345678901234567890", "-99999999999999999999999", "1e400", "1e39", "NaN", "Infinity", "-Infinity",
            "null", "true", "\"x\"", "[]", "{}", "7", "-1", "0.5", "[1, 2, 3, 4, 5]", "{ \"kind\": \"single\" }",
        ];
        int failures = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Each round starts again from Whole, so damage does not pile up beyond one call of
            // Mutate.
            string json = Mutate(random, Whole, replacements);
            try
            {
                ConfigReader.Read<SquadTestConfig>(json, Source);
            }
            catch (ConfigException e)
            {
                // Only ConfigException is caught; any other exception type leaves the loop and
                // fails the test.
                Assert.Equal(Source, e.File);
                // A missing field is allowed just for malformed JSON, where parsing stops before a
                // field can be blamed.
                Assert.True(e.Field is not null || e.Reason.StartsWith("malformed JSON", StringComparison.Ordinal), $"no field named for: {e.Message}");
                failures++;
            }
        }

        // Keeps the test from passing emptily: at least 400 of the 4000 configs must fail, and at
        // least one must still read.
        Assert.InRange(failures, 400, 3999);
    }

    private static string Mutate(Random random, string json, string[] replacements)
    {
        // Next(1, 4) gives one to three changes, each made on the result of the one before.
        for (int m = random.Next(1, 4); m > 0; m--)
        {
            int at = random.Next(json.Length);
            switch (random.Next(4))
            {
                case 0:
                    // Replace the value after a colon or in a list with a hostile one.
                    int colon = json.IndexOfAny([':', '[', ','], at);
                    // No value start after this position; the break leaves the switch only, so
                    // this change is used up without effect.
                    if (colon < 0)
                    {
                        break;
                    }

                    // Stops at the nearest delimiter, without matching brackets. "count": 4, may
                    // become "count": NaN, but for "offset": { "x": 1, the cut ends after the 1
                    // and leaves a closing brace too many. With no delimiter, end is -1 and the
                    // text stays as it is.
                    int end = json.IndexOfAny([',', '}', ']'], colon + 1);
                    if (end > colon)
                    {
                        json = json[..(colon + 1)] + " " + replacements[random.Next(replacements.Length)] + json[end..];
                    }

                    break;
                case 1:
                    json = json.Remove(at, 1);
                    break;
                case 2:
                    json = json.Insert(at, "9");
                    break;
                default:
                    // Overwrites a single character with a whole replacement, which can land
                    // inside a name, a string or a number.
                    json = json[..at] + replacements[random.Next(replacements.Length)] + json[System.Math.Min(json.Length, at + 1)..];
                    break;
            }
        }

        return json;
    }
}
