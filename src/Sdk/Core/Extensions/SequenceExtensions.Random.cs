namespace Lumeno.Client.Core.Extensions;

public static partial class SequenceExtensions
{
    // TEMP until the engine's shared random lands.
    private static int SharedRandomIndex(int count) => System.Random.Shared.Next(0, count);
}
