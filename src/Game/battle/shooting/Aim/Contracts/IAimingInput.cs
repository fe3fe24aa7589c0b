using Fenrook.Battle.Squads;

namespace Fenrook.Battle.CharacterAim;

/// <summary>An aiming source driven by an aiming command.</summary>
public interface IAimingInput : IAimingDataProvider
{
    /// <summary>Begins a new aim.</summary>
    void Init();

    /// <summary>The per-frame step the aiming command calls before yielding a frame.</summary>
    void Update();

    /// <summary>The squad that is about to aim.</summary>
    void SetCurrentSquad(IAimingSquad? squad);
}
