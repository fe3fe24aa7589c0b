/*
 * Builds readable type names by recursion through array elements and generic arguments, so
 * Dictionary<string, List<int>> becomes "Dictionary<String, List<Int32>>".
 */
using System.Text;

namespace Fenrook.Engine;

/// <summary>Type names as C# writes them, for messages: StateWriter&lt;GameState&gt;, Config[].</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            // Rank minus one commas: a two-dimensional int array gives "Int32[,]".
            return Of(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        // Reflection names a generic type like List`1; the part from the backtick on is cut. A
        // type nested in a generic one can lack the backtick and keeps its whole name.
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        var sb = new StringBuilder(tick < 0 ? name : name[..tick]);
        sb.Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(Of(args[i]));
        }

        return sb.Append('>').ToString();
    }
}
