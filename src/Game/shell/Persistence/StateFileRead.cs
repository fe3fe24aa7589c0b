namespace Fenrook.Persistence;

/// <summary>
/// The result of reading a state file: the state when one was read, the bytes when they could be
/// read at all (so that an unreadable file can still be kept), and the members that failed to read
/// and kept their defaults.
/// </summary>
internal sealed record StateFileRead<T>(StateFileOutcome Outcome, T? State, byte[]? Bytes, IReadOnlyList<string> DefaultedMembers)
    where T : class;
