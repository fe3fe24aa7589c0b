using System.Text.Json;

namespace Ostrel.Analytics;

/// <summary>The compact JSON the stub providers write: the payload in key order, the context's nine fields in declaration order.</summary>
public static class AnalyticsJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Of(Dictionary<string, object> data) => JsonSerializer.Serialize(data, Options);

    public static string Of(DefaultContext ctx) => JsonSerializer.Serialize(ctx, Options);

    /// <summary>"{name}, data = {json}".</summary>
    public static string Line(string name, Dictionary<string, object> data) => $"{name}, data = {Of(data)}";

    /// <summary>"{name}\ndata = {json}\nctx = {json}".</summary>
    public static string Line(string name, Dictionary<string, object> data, DefaultContext ctx) =>
        $"{name}\ndata = {Of(data)}\nctx = {Of(ctx)}";
}
