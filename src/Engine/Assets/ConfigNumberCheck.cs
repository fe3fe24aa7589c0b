using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Fenrook.Engine;

/// <summary>
/// Looks through a config's JSON before it is read: integers beyond 64 bits and non-finite numbers
/// (NaN, Infinity, or literals too large for a double) are refused with their field, before any
/// converter meets them.
/// </summary>
internal static class ConfigNumberCheck
{
    public static void Check(JToken root)
    {
        var pending = new Stack<JToken>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var token = pending.Pop();
            switch (token)
            {
                case JValue { Type: JTokenType.Integer, Value: BigInteger big }:
                    throw new ConfigFieldException(token.Path, string.Create(CultureInfo.InvariantCulture, $"the integer {big} does not fit in 64 bits."));
                case JValue { Type: JTokenType.Float, Value: double d } when !double.IsFinite(d):
                    throw new ConfigFieldException(token.Path, string.Create(CultureInfo.InvariantCulture, $"expected a finite number, found {d}."));
                case JContainer container:
                    foreach (var child in container.Children())
                    {
                        pending.Push(child);
                    }

                    break;
            }
        }
    }
}
