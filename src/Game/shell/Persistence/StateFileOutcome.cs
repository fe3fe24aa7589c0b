namespace Fenrook.Persistence;

/// <summary>What reading a state file came to.</summary>
internal enum StateFileOutcome
{
    /// <summary>No file at the path.</summary>
    Missing,

    /// <summary>A file of 0 bytes: nothing in it to keep.</summary>
    Empty,

    /// <summary>A state was read.</summary>
    Read,

    /// <summary>The bytes were read but hold no state (blanks, null, broken JSON).</summary>
    Unreadable,

    /// <summary>The file is larger than any real one; its bytes were not read.</summary>
    TooLarge,

    /// <summary>The file could not be opened or read; its bytes were not read.</summary>
    CannotOpen,
}
