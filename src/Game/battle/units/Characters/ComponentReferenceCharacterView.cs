/*
 * Closes the generic reference over CharacterView, giving CharacterFactory a concrete parameter
 * type.
 */
using Driftwell;

namespace Fenrook.Battle.Characters;

public sealed class ComponentReferenceCharacterView : ComponentReference<CharacterView>
{
    public ComponentReferenceCharacterView(string guid)
        : base(guid)
    {
    }
}
