using Fenrook.Content.Battle;
using Fenrook.Engine;
using Newtonsoft.Json;

namespace Fenrook.Matchmaking;

/// <summary>An opponent as the search screen shows it: a nickname and an avatar.</summary>
public sealed class MatchmakingEntry
{
    private readonly string? _nick;
    [JsonConverter(typeof(SpriteNameJsonConverter))]
    private readonly Sprite? _avatar;

    public MatchmakingEntry()
    {
    }

    public MatchmakingEntry(string? nick, Sprite? avatar)
    {
        _nick = nick;
        _avatar = avatar;
    }

    public string? Nick => _nick;

    public Sprite? Avatar => _avatar;
}
