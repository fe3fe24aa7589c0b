namespace Fenrook.RootScope;

/// <summary>The application-wide event hub: one event, battle ended.</summary>
public interface IApplicationEventsService
{
    event Action BattleEnded;

    void InvokeBattleEnded();
}
