using System.Globalization;
using Newtonsoft.Json;

namespace Fenrook.Battle.Squads;

/// <summary>
/// Reads a placement as any config and refuses a grid without slots per row: its formulas divide
/// by them, so such a squad would fail in the middle of a battle instead of when it is read.
/// </summary>
internal sealed class SquadCharacterPlacementConverter : JsonConverter<SquadCharacterPlacement>
{
    public override bool CanWrite => false;

    public override SquadCharacterPlacement? ReadJson(JsonReader reader, Type objectType, SquadCharacterPlacement? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(serializer);
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        string path = reader.Path;
        var placement = new SquadCharacterPlacement();
        serializer.Populate(reader, placement);
        if (placement.PlacementMode == PlacementMode.Grid && placement.MaxUnitsPerRow < 1)
        {
            string field = string.IsNullOrEmpty(path) ? "maxUnitsPerRow" : path + ".maxUnitsPerRow";
            string reason = string.Create(CultureInfo.InvariantCulture, $"a grid needs at least 1 slot per row, found {placement.MaxUnitsPerRow}.");
            throw new JsonSerializationException(reason, field, 0, 0, null);
        }

        return placement;
    }

    public override void WriteJson(JsonWriter writer, SquadCharacterPlacement? value, JsonSerializer serializer) =>
        throw new NotSupportedException();
}
