/*
 * Holds a special opponent's name and picture under an identifier asset, which MatchmakingConfig
 * compares by reference when a level asks for a fixed opponent.
 */
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Newtonsoft.Json;

namespace Fenrook.Matchmaking;

/// <summary>An authored special opponent, named by levels in fixed matchmaking through its identifier.</summary>
public sealed class SpecialMatchmakingEntry
{
    /// <summary>
    /// An entry left with a null identifier is skipped by the lookup, even when the level's own
    /// identifier is null.
    /// </summary>
    private readonly MatchmakingId? _id = null;
    private readonly string? _nick = null;
    [JsonConverter(typeof(SpriteNameJsonConverter))]
    private readonly Sprite? _avatar = null;

    public SpecialMatchmakingEntry()
    {
    }

    public SpecialMatchmakingEntry(MatchmakingId? id, string? nick, Sprite? avatar)
    {
        _id = id;
        _nick = nick;
        _avatar = avatar;
    }

    public MatchmakingId? Id => _id;

    public string? Nick => _nick;

    public Sprite? Avatar => _avatar;
}
