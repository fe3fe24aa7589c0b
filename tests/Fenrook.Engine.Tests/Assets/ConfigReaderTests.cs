/*
 * Covers what ConfigReader.Read accepts and how it reports what it refuses, using the small config
 * classes of this namespace. The first tests read valid text and compare values with the
 * initialisers of those classes, so changing a default there breaks assertions here. The middle
 * ones follow the "kind" tag, which chooses the class to create for an abstract type, in a nested
 * record or at the root. The rest expect a ConfigException and check its file, its field path and
 * words of its message.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Assets;

public class ConfigReaderTests
{
    [Fact]
    public void Missing_fields_keep_their_initialisers()
    {
        // Only "count" is given, so the other expected values are the initialisers in
        // SquadTestConfig.
        var config = ConfigReader.Read<SquadTestConfig>("""{ "count": 7 }""", "squad.json");
        Assert.Equal(7, config.Count);
        Assert.Equal(1.5f, config.Speed);
        Assert.Equal("default", config.Label);
        Assert.Equal(Mode.Second, config.Mode);
        Assert.Equal([1, 2], config.Levels);
        Assert.Equal(new Vector3(0f, 1f, 0f), config.Offset);
        // The default ease curve runs from (0, 0) to (1, 1) and is symmetrical, so its middle is
        // 0.5.
        Assert.Equal(0.5f, config.Curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Empty_object_is_all_defaults()
    {
        var config = ConfigReader.Read<SquadTestConfig>("{}", "squad.json");
        Assert.Equal(3, config.Count);
        Assert.Null(config.Shot);
    }

    [Fact]
    public void A_list_in_the_file_replaces_the_default_list()
    {
        var config = ConfigReader.Read<SquadTestConfig>("""{ "levels": [5] }""", "squad.json");
        // The default is [1, 2]; appending to it would give [1, 2, 5].
        Assert.Equal([5], config.Levels);
    }

    [Fact]
    public void Reads_enums_vectors_colours_curves_and_gradients()
    {
        var config = ConfigReader.Read<SquadTestConfig>(
            """
            {
              "mode": "First",
              "offset": { "x": 1, "z": 3 },
              "tint": "#FF000080",
              "curve": { "keys": [ { "time": 0, "value": 2 }, { "time": 1, "value": 4, "inTangent": 2 } ] },
              "gradient": { "colorKeys": [ { "color": [1, 0, 0], "time": 0 }, { "color": { "g": 1 }, "time": 1 } ] }
            }
            """,
            "squad.json");
        Assert.Equal(Mode.First, config.Mode);
        // The file leaves out "y", which becomes 0 although the field's initialiser has 1 there: a
        // vector in the file replaces the whole default and is not merged into it.
        Assert.Equal(new Vector3(1f, 0f, 3f), config.Offset);
        // The last two hex digits are alpha: 80 is 128, so alpha is 128 / 255, about 0.5.
        Assert.True(Color.Approximately(new Color(1f, 0f, 0f, 128 / 255f), config.Tint));
        Assert.Equal(2f, config.Curve.Evaluate(0f));
        Assert.Equal(4f, config.Curve.Evaluate(1f));
        // Red at time 0 and green at time 1 blend halfway to (0.5, 0.5, 0). The second colour
        // gives only "g", so red and blue count as 0, and alpha is 1 with no alpha keys in the
        // file.
        Assert.True(Color.Approximately(new Color(0.5f, 0.5f, 0f, 1f), config.Gradient!.Evaluate(0.5f)));
    }

    /// <summary>
    /// The target field is readonly with an initialiser of 4, so reading 9 shows that the reader
    /// writes the field after construction.
    /// </summary>
    [Fact]
    public void Read_only_fields_are_filled_too() =>
        Assert.Equal(9, ConfigReader.Read<ReadOnlyFieldConfig>("""{ "fixed": 9 }""", "f.json").Fixed);

    [Fact]
    public void Kind_tag_picks_the_record_class_and_keeps_defaults_of_each()
    {
        // "single" comes from the ConfigKind attribute on SingleShot, while BurstShot has no
        // attribute and goes by its class name. Fields left out keep the defaults of the chosen
        // class and its base, such as a delay of 0.25 and 3 rounds.
        var config = ConfigReader.Read<SquadTestConfig>(
            """
            {
              "shot": { "kind": "single", "power": 2 },
              "shots": [ { "kind": "BurstShot", "delay": 1 }, { "kind": "single" } ]
            }
            """,
            "squad.json");
        var single = Assert.IsType<SingleShot>(config.Shot);
        Assert.Equal(2f, single.Power);
        Assert.Equal(0.25f, single.Delay);
        var burst = Assert.IsType<BurstShot>(config.Shots[0]);
        Assert.Equal(1f, burst.Delay);
        Assert.Equal(3, burst.Rounds);
        Assert.IsType<SingleShot>(config.Shots[1]);
    }

    [Fact]
    public void Polymorphic_root_takes_its_kind_from_the_file()
    {
        // InputTestConfig is abstract and cannot be created itself, so the tag has to supply the
        // class.
        var config = ConfigReader.Read<InputTestConfig>("""{ "kind": "BotInputConfig", "aimDuration": 2 }""", "bot.json");
        var bot = Assert.IsType<BotInputConfig>(config);
        Assert.Equal(2f, bot.AimDuration);
        Assert.Equal(1f, bot.Sensitivity);
    }

    [Fact]
    public void A_concrete_root_accepts_its_own_kind_tag_and_refuses_a_sibling()
    {
        Assert.Equal(3f, ConfigReader.Read<BotInputConfig>("""{ "kind": "BotInputConfig", "aimDuration": 3 }""", "bot.json").AimDuration);
        // DragInputConfig is a valid kind of the shared base, but the caller asked for
        // BotInputConfig, so creating it would give the wrong type.
        var e = Assert.Throws<ConfigException>(() => ConfigReader.Read<BotInputConfig>("""{ "kind": "DragInputConfig" }""", "bot.json"));
        Assert.Equal("kind", e.Field);
    }

    [Fact]
    public void The_asset_name_is_not_a_field_of_the_file()
    {
        // ConfigAsset has a Name, which the catalog takes from the address; letting a file set it
        // would allow the two to disagree.
        var e = Assert.Throws<ConfigException>(() => ConfigReader.Read<SquadTestConfig>("""{ "name": "Other" }""", "squad.json"));
        Assert.Equal("name", e.Field);
    }

    /// <summary>
    /// A missing tag is reported at the path where it should stand, such as "shots[0].kind". The
    /// misspelt "cuont" is refused and not skipped, since a typing error would otherwise silently
    /// leave the default in place. The last row fails because a reference can be resolved only
    /// through a catalog.
    /// </summary>
    public static TheoryData<string, string, string> Errors => new()
    {
        // json, field named, words in the reason
        { """{ "shots": [ { "kind": "single" }, { "kind": "Laser" } ] }""", "shots[1].kind", "unknown kind 'Laser'" },
        { """{ "shot": { "power": 1 } }""", "shot.kind", "missing kind tag" },
        { """{ "shots": [ {} ] }""", "shots[0].kind", "missing kind tag" },
        { """{ "shot": { "kind": "single", "power": "hard" } }""", "shot.power", "hard" },
        { """{ "count": "many" }""", "count", "many" },
        { """{ "cuont": 3 }""", "cuont", "cuont" },
        { """{ "mode": "Third" }""", "mode", "Third" },
        { """{ "tint": "#XYZ" }""", "tint", "not a colour" },
        { """{ "offset": { "x": 1, "w": 2 } }""", "offset.w", "no component 'w'" },
        { """{ "curve": { "keys": [ { "time": "soon" } ] } }""", "curve.keys[0].time", "expected a number" },
        { """{ "projectile": "Rocket" }""", "projectile", "without a catalog" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_name_the_file_and_the_field(string json, string field, string reason)
    {
        var e = Assert.Throws<ConfigException>(() => ConfigReader.Read<SquadTestConfig>(json, "content/squads/Archers.json"));
        Assert.Equal("content/squads/Archers.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Contains("content/squads/Archers.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_kind_lists_the_known_kinds()
    {
        var e = Assert.Throws<ConfigException>(() => ConfigReader.Read<InputTestConfig>("""{ "kind": "Mouse" }""", "input.json"));
        Assert.Equal("kind", e.Field);
        // The kinds are listed in alphabetical order, although DragInputConfig is declared first.
        Assert.Contains("BotInputConfig, DragInputConfig", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are an unclosed object, text after the root, a second root, a repeated key and
    /// empty text. The repeated key has to fail, not let the last value win.
    /// </summary>
    [Theory]
    [InlineData("""{ "count": 3 """)]
    [InlineData("""{ "count": 3, }x""")]
    [InlineData("""{ "count": 3 } { }""")]
    [InlineData("""{ "count": 3, "count": 4 }""")]
    [InlineData("")]
    public void Malformed_json_names_the_file(string json)
    {
        var e = Assert.Throws<ConfigException>(() => ConfigReader.Read<SquadTestConfig>(json, "content/squads/Broken.json"));
        Assert.Equal("content/squads/Broken.json", e.File);
        Assert.Contains("content/squads/Broken.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_root_that_is_not_an_object_is_an_error()
    {
        // The text is valid JSON, so this refusal comes from the check on the root and not from
        // the parser.
        var e = Assert.Throws<ConfigException>(() => ConfigReader.Read<SquadTestConfig>("[1, 2]", "list.json"));
        Assert.Contains("expected a JSON object", e.Message, StringComparison.Ordinal);
    }
}
