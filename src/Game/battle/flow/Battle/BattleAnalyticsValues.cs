namespace Fenrook.Battle;

/// <summary>The five values that "battle_start" sends and "battle_finish" repeats.</summary>
internal readonly record struct BattleAnalyticsValues(string ConfigName, string ObjectName, string Type, string FirstTurn, int BattleNumber);
