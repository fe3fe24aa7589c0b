using Fenrook.Engine;

namespace Fenrook.Debugging.Config;

/// <summary>Typed access to the two developer settings of the persistent settings store. The setters do not save.</summary>
public sealed class DebugSettings
{
    public string? ForcedLevel
    {
        // The store keeps no null: none is an absent key, and an empty text reads as none too.
        get => Store.GetString(Keys.ForcedLevel) is { Length: > 0 } level ? level : null;
        set
        {
            if (value is null)
            {
                Store.DeleteKey(Keys.ForcedLevel);
            }
            else
            {
                Store.SetString(Keys.ForcedLevel, value);
            }
        }
    }

    public bool SkipMatchmaking
    {
        get => Store.GetInt(Keys.SkipMatchmaking, 0) == 1;
        set => Store.SetInt(Keys.SkipMatchmaking, value ? 1 : 0);
    }

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>The table of setting keys; each value equals its constant's name.</summary>
    public static class Keys
    {
        public const string ForcedLevel = "ForcedLevel";
        public const string SkipMatchmaking = "SkipMatchmaking";

        static Keys() => ValidateNames(typeof(Keys), []);

        /// <summary>Fails on a key table whose values repeat or differ from their constants' names.</summary>
        public static void ValidateNames(Type keyTable, List<string> processedKeys)
        {
            ArgumentNullException.ThrowIfNull(keyTable);
            ArgumentNullException.ThrowIfNull(processedKeys);
            foreach (var field in keyTable.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy))
            {
                if (!field.IsLiteral || field.FieldType != typeof(string))
                {
                    continue;
                }

                string value = (string)field.GetRawConstantValue()!;
                string owner = field.DeclaringType!.FullName!;
                if (processedKeys.Contains(value))
                {
                    throw new InvalidOperationException($"{owner}: duplicate key: {value} (may overlap in child class)");
                }

                if (value != field.Name)
                {
                    throw new InvalidOperationException($"{owner}: key name doesn't match const name: {value} != {field.Name}");
                }

                processedKeys.Add(value);
            }
        }
    }
}
