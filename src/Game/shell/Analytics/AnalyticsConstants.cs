/*
 * Holds the strings that name events and payload entries, so that senders share one spelling.
 * AnalyticsService passes the event names to the providers and uses several of the property names
 * as dictionary keys. The values leave the game as they stand, so changing one changes what
 * providers receive.
 */
namespace Ostrel.Analytics;

/// <summary>The whole vocabulary of the game's analytics: event names and parameter keys.</summary>
public static class AnalyticsConstants
{
    public const string Event_LoadingStart = "loading_start";
    public const string Event_LoadingEnd = "loading_end";
    public const string Event_BattleStart = "battle_start";
    public const string Event_BattleFinish = "battle_finish";
    public const string Event_TimeEvent = "time_event";
    public const string Property_UserId = "user_id";
    public const string Property_TimeInGame = "time_in_game";
    public const string Property_CurrentSessionDuration = "current_session_duration";
    public const string Property_SessionNumber = "session_num";
    public const string Property_Online = "online";
    public const string Property_AverageFps = "average_fps";
    public const string Property_BattlesCompleted = "battles_completed";
    public const string Property_InstalledVersion = "installed_version";
    public const string Property_AbTest = "ab_test";
    public const string Property_AbTestName = "ab_test_name";
    public const string Property_TimeFromStart = "time_from_start";
    public const string Property_ConfigName = "config_name";
    public const string Property_PrefabName = "prefab_name";
    public const string Property_Type = "type";
    public const string Property_FirstTurn = "first_turn";
    public const string Property_BattleNumber = "battle_number";
    /// <summary>
    /// This key and the shots count are added by SendBattleFinish on top of the five entries that
    /// battle start and finish have in common.
    /// </summary>
    public const string Property_Result = "result";
    public const string Property_ShotsNumber = "shots_number";
}
