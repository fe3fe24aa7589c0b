/*
 * Converts vectors, quaternions, colours, curves and gradients from JSON, and all but gradients
 * back to it. ConfigReader.CreateSerializer registers the converters that All lists. Each ReadJson
 * goes through Read, which loads the whole value as a JToken and runs the type's own conversion on
 * it; the numbers inside come from Components and Number. Errors are thrown with a path relative
 * to the piece being read, and each layer on the way out joins its own part in front, so a new
 * conversion should throw relative paths too.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fenrook.Engine;

/// <summary>
/// JSON forms of the math types in configs:
/// vectors as {"x": 1, "y": 2, "z": 3} (absent components 0) or [1, 2, 3];
/// quaternions as {"x", "y", "z", "w"};
/// colours as "#RRGGBB", "#RRGGBBAA", {"r", "g", "b", "a"} (alpha 1 when absent) or [r, g, b, a];
/// curves as {"keys": [{"time", "value", "inTangent", "outTangent"}]};
/// gradients as {"mode": "Blend", "colorKeys": [{"color", "time"}], "alphaKeys": [{"alpha", "time"}]}.
/// </summary>
internal static class MathJsonConverters
{
    /// <summary>
    /// Each access builds new converters; they hold no instance state, so serializers need not
    /// share them.
    /// </summary>
    public static IEnumerable<JsonConverter> All =>
    [
        new Vector2Converter(),
        new Vector3Converter(),
        new Vector4Converter(),
        new QuaternionConverter(),
        new ColorConverter(),
        new CurveConverter(),
        new GradientConverter(),
    ];

    /// <summary>Reads the named components of an object or the items of an array; absent ones are the default.</summary>
    internal static float[] Components(JToken token, string[] names, float[] defaults, string what)
    {
        // Cloning leaves the caller's defaults untouched; whatever the JSON omits keeps its
        // default.
        var values = (float[])defaults.Clone();
        if (token is JArray array)
        {
            // A short array is allowed: [1, 2] read as a 3D vector gives (1, 2, 0), and an empty
            // one gives the defaults. Only extra items are refused.
            if (array.Count > names.Length)
            {
                throw new ConfigFieldException(string.Empty, $"a {what} has at most {names.Length} components, found {array.Count}.");
            }

            for (int i = 0; i < array.Count; i++)
            {
                // Passing the component's name makes an array error read like an object error: a
                // bad second item of a vector is reported as y, not by its index.
                values[i] = Number(array[i], names[i]);
            }

            return values;
        }

        // Null and plain values end here, so a vector or quaternion field refuses null, whereas
        // the curve and gradient converters return null before any token is loaded.
        if (token is not JObject obj)
        {
            throw new ConfigFieldException(string.Empty, $"expected a {what} as an object or an array, found {token.Type}.");
        }

        foreach (var property in obj.Properties())
        {
            // The match is case-sensitive, so "X" is an unknown component rather than x.
            int index = Array.IndexOf(names, property.Name);
            if (index < 0)
            {
                throw new ConfigFieldException(property.Name, $"a {what} has no component '{property.Name}' (expected {string.Join(", ", names)}).");
            }

            values[index] = Number(property.Value, property.Name);
        }

        return values;
    }

    /// <summary>
    /// Stricter than FiniteNumberConverter: a number written as text is refused, because the token
    /// itself must be an integer or a float.
    /// </summary>
    internal static float Number(JToken token, string name)
    {
        if (token.Type is not (JTokenType.Integer or JTokenType.Float) || token is not JValue { Value: { } raw })
        {
            throw new ConfigFieldException(name, $"expected a number, found {token.Type}.");
        }

        // BigInteger does not implement IConvertible, so Convert.ToSingle would throw on it; hence
        // the explicit cast. Configs read through ReadRoot have such integers refused earlier by
        // ConfigNumberCheck.
        float value = raw is System.Numerics.BigInteger big ? (float)big : Convert.ToSingle(raw, System.Globalization.CultureInfo.InvariantCulture);
        // Tested after narrowing, so 1e39, finite as a double, is refused here as an infinite
        // float.
        return float.IsFinite(value) ? value : throw new ConfigFieldException(name, $"expected a finite number, found {token}.");
    }

    /// <summary>Runs a read and prefixes a relative field error with the reader's path.</summary>
    internal static T Read<T>(JsonReader reader, Func<JToken, T> read)
    {
        // Taken before ReadFrom moves the reader through the value, so it belongs to the field
        // being read.
        string path = reader.Path;
        var token = JToken.ReadFrom(reader);
        try
        {
            return read(token);
        }
        catch (ConfigFieldException e)
        {
            throw new ConfigFieldException(PolymorphicConfigConverter.Join(path, e.FieldPath), e.Message);
        }
        catch (FormatException e)
        {
            // A FormatException carries no field path, so the value as a whole is named. Left
            // alone it would reach ReadRoot, which reports it without any field.
            throw new ConfigFieldException(path, e.Message);
        }
    }

    /// <summary>
    /// The order in these tables is a contract: a name's index is also its index in the defaults
    /// array and in the array Components returns, which the converters pass to constructors by
    /// position.
    /// </summary>
    private static readonly string[] Xy = ["x", "y"];
    private static readonly string[] Xyz = ["x", "y", "z"];
    private static readonly string[] Xyzw = ["x", "y", "z", "w"];
    private static readonly string[] Rgba = ["r", "g", "b", "a"];

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            Read(reader, t =>
            {
                var c = Components(t, Xy, [0f, 0f], "2D vector");
                return new Vector2(c[0], c[1]);
            });

        /// <summary>
        /// Writes the object form, which ReadJson accepts back; the other vector, quaternion and
        /// colour converters do the same.
        /// </summary>
        public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer) =>
            new JObject { ["x"] = value.X, ["y"] = value.Y }.WriteTo(writer);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            Read(reader, t =>
            {
                var c = Components(t, Xyz, [0f, 0f, 0f], "3D vector");
                return new Vector3(c[0], c[1], c[2]);
            });

        public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer) =>
            new JObject { ["x"] = value.X, ["y"] = value.Y, ["z"] = value.Z }.WriteTo(writer);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 ReadJson(JsonReader reader, Type objectType, Vector4 existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            Read(reader, t =>
            {
                var c = Components(t, Xyzw, [0f, 0f, 0f, 0f], "4D vector");
                return new Vector4(c[0], c[1], c[2], c[3]);
            });

        public override void WriteJson(JsonWriter writer, Vector4 value, JsonSerializer serializer) =>
            new JObject { ["x"] = value.X, ["y"] = value.Y, ["z"] = value.Z, ["w"] = value.W }.WriteTo(writer);
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion ReadJson(JsonReader reader, Type objectType, Quaternion existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            Read(reader, t =>
            {
                // The default w of 1 makes {} and [] read as the identity rotation. Components are
                // passed on as given, without normalising.
                var c = Components(t, Xyzw, [0f, 0f, 0f, 1f], "quaternion");
                return new Quaternion(c[0], c[1], c[2], c[3]);
            });

        public override void WriteJson(JsonWriter writer, Quaternion value, JsonSerializer serializer) =>
            new JObject { ["x"] = value.X, ["y"] = value.Y, ["z"] = value.Z, ["w"] = value.W }.WriteTo(writer);
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            Read(reader, ReadColor);

        public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) =>
            new JObject { ["r"] = value.R, ["g"] = value.G, ["b"] = value.B, ["a"] = value.A }.WriteTo(writer);

        /// <summary>
        /// Takes a token rather than a reader so that GradientConverter can call it for the colour
        /// inside a key that is already loaded.
        /// </summary>
        internal static Color ReadColor(JToken t)
        {
            if (t.Type == JTokenType.String)
            {
                return Color.ParseHex(t.Value<string>()!);
            }

            // Three items are enough: [1, 0, 0] gives red with alpha 1. No range is checked here,
            // so an r of 2 goes on to Color unchanged.
            var c = Components(t, Rgba, [0f, 0f, 0f, 1f], "colour");
            return new Color(c[0], c[1], c[2], c[3]);
        }
    }

    private sealed class CurveConverter : JsonConverter<AnimationCurve>
    {
        /// <summary>
        /// Same order as the arguments given to Keyframe. Since keys are read by Components, a key
        /// may also be an array: [0, 1] is time 0, value 1 and zero tangents.
        /// </summary>
        private static readonly string[] KeyFields = ["time", "value", "inTangent", "outTangent"];

        public override AnimationCurve? ReadJson(JsonReader reader, Type objectType, AnimationCurve? existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null)
            {
                return null;
            }

            return Read(reader, t =>
            {
                if (t is not JObject obj)
                {
                    throw new ConfigFieldException(string.Empty, $"expected a curve as {{\"keys\": [...]}}, found {t.Type}.");
                }

                // Stays empty when "keys" is absent, so {} reads as a curve without keys, not as
                // an error. Keys are passed on in file order.
                var keys = new List<Keyframe>();
                foreach (var property in obj.Properties())
                {
                    // Refused explicitly because the token is walked by hand, so the serializer's
                    // own missing-member check does not see it.
                    if (property.Name != "keys")
                    {
                        throw new ConfigFieldException(property.Name, "a curve has only \"keys\".");
                    }

                    if (property.Value is not JArray array)
                    {
                        throw new ConfigFieldException("keys", "expected an array of keys.");
                    }

                    for (int i = 0; i < array.Count; i++)
                    {
                        try
                        {
                            var c = Components(array[i], KeyFields, [0f, 0f, 0f, 0f], "curve key");
                            keys.Add(new Keyframe(c[0], c[1], c[2], c[3]));
                        }
                        catch (ConfigFieldException e)
                        {
                            // Adds the key's index to the relative path: a bad "value" in the
                            // third key is reported under keys[2], and Read then puts the field's
                            // own path in front.
                            throw new ConfigFieldException(PolymorphicConfigConverter.Join($"keys[{i}]", e.FieldPath), e.Message);
                        }
                    }
                }

                return new AnimationCurve([.. keys]);
            });
        }

        public override void WriteJson(JsonWriter writer, AnimationCurve? value, JsonSerializer serializer)
        {
            if (value is null)
            {
                writer.WriteNull();
                return;
            }

            var keys = new JArray();
            foreach (var k in value.Keys)
            {
                keys.Add(new JObject { ["time"] = k.Time, ["value"] = k.Value, ["inTangent"] = k.InTangent, ["outTangent"] = k.OutTangent });
            }

            new JObject { ["keys"] = keys }.WriteTo(writer);
        }
    }

    private sealed class GradientConverter : JsonConverter<Gradient>
    {
        public override Gradient? ReadJson(JsonReader reader, Type objectType, Gradient? existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null)
            {
                return null;
            }

            return Read(reader, t =>
            {
                if (t is not JObject obj)
                {
                    throw new ConfigFieldException(string.Empty, $"expected a gradient object, found {t.Type}.");
                }

                // These defaults stand for absent properties: {} gives a Blend gradient built from
                // two empty key lists.
                var mode = GradientMode.Blend;
                var colors = new List<GradientColorKey>();
                var alphas = new List<GradientAlphaKey>();
                foreach (var property in obj.Properties())
                {
                    switch (property.Name)
                    {
                        case "mode":
                            // Enum.TryParse also accepts numeric text, even for numbers without a
                            // member, so IsDefined checks the result. Case must match here, unlike
                            // in DefinedEnumConverter, which falls back to ignoring it.
                            if (property.Value.Type != JTokenType.String || !Enum.TryParse(property.Value.Value<string>(), ignoreCase: false, out mode) || !Enum.IsDefined(mode))
                            {
                                throw new ConfigFieldException("mode", "expected \"Blend\" or \"Fixed\".");
                            }

                            break;
                        case "colorKeys":
                            ReadKeys(property, (key, i) =>
                            {
                                // Absent means white at time 0. An explicit null is a JValue
                                // rather than a missing property, so it goes to ReadColor or
                                // Number and is refused.
                                var color = key["color"] is { } c ? ColorConverter.ReadColor(c) : Color.White;
                                float time = key["time"] is { } tt ? Number(tt, "time") : 0f;
                                colors.Add(new GradientColorKey(color, time));
                            });
                            break;
                        case "alphaKeys":
                            ReadKeys(property, (key, i) =>
                            {
                                // An absent alpha is opaque, matching the default alpha of a
                                // colour.
                                float alpha = key["alpha"] is { } a ? Number(a, "alpha") : 1f;
                                float time = key["time"] is { } tt ? Number(tt, "time") : 0f;
                                alphas.Add(new GradientAlphaKey(alpha, time));
                            });
                            break;
                        default:
                            throw new ConfigFieldException(property.Name, "a gradient has only \"mode\", \"colorKeys\" and \"alphaKeys\".");
                    }
                }

                return new Gradient([.. colors], [.. alphas], mode);
            });
        }

        public override void WriteJson(JsonWriter writer, Gradient? value, JsonSerializer serializer) =>
            throw new NotSupportedException("Gradients are read, never written.");

        /// <summary>
        /// Runs the callback once per key, in file order, and adds the list's name and index to its
        /// errors, so callbacks throw paths relative to their own key.
        /// </summary>
        private static void ReadKeys(JProperty property, Action<JObject, int> read)
        {
            if (property.Value is not JArray array)
            {
                throw new ConfigFieldException(property.Name, "expected an array of keys.");
            }

            for (int i = 0; i < array.Count; i++)
            {
                try
                {
                    // Gradient keys must be objects, unlike curve keys, because the callbacks look
                    // their values up by name.
                    if (array[i] is not JObject key)
                    {
                        throw new ConfigFieldException(string.Empty, "expected a key object.");
                    }

                    read(key, i);
                }
                catch (ConfigFieldException e)
                {
                    throw new ConfigFieldException(PolymorphicConfigConverter.Join($"{property.Name}[{i}]", e.FieldPath), e.Message);
                }
                catch (FormatException e)
                {
                    // Caught per key rather than left to Read, so that a colour that fails to
                    // parse is reported at, say, colorKeys[1] instead of at the whole gradient.
                    throw new ConfigFieldException($"{property.Name}[{i}]", e.Message);
                }
            }
        }
    }
}
