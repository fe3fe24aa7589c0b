using Fenrook.Engine;

namespace Fenrook.Battle;

/// <summary>
/// The current opponent, kept by the application scope so that it outlives each battle: a battle
/// whose matchmaking picks nobody shows the previous opponent.
/// </summary>
public sealed class BattleModel
{
    /// <summary>Null until a matchmaking has picked an opponent.</summary>
    public string? EnemyNickname { get; set; }

    /// <summary>Null until a matchmaking has picked an opponent.</summary>
    public Sprite? EnemyAvatar { get; set; }

    public void SetEnemyProfile(string? nickname, Sprite? avatar)
    {
        EnemyNickname = nickname;
        EnemyAvatar = avatar;
    }
}
