using Fenrook.Battle.Cameras;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.Commands;

/// <summary>What the victory and defeat steps share.</summary>
internal static class CelebrationSteps
{
    public static void TriggerCelebrationForTeam(IBattleSquadService squadService, Team team)
    {
        if (!squadService.TryGetSquads(team, out var squads))
        {
            return;
        }

        for (int i = 0; i < squads.Count; i++)
        {
            squads[i].TriggerCelebration();
        }
    }

    /// <summary>The squad that fired last may have been eliminated since; then the camera stays where it is.</summary>
    public static void FollowIfAlive(BattleCameraService cameras, IBattleSquad squad)
    {
        var center = squad.CenterTransform;
        if (center.IsAlive())
        {
            cameras.EnableCelebratingCamera(center);
        }
    }
}
