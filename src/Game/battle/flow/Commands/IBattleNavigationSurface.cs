namespace Fenrook.Battle.Commands;

/// <summary>The navigation surface's awaitable update, as the settling step runs it.</summary>
public interface IBattleNavigationSurface
{
    Task UpdateNavigationAsync(CancellationToken cancellationToken);
}
