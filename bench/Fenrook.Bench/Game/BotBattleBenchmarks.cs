using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Game;

namespace Fenrook.Bench.Game;

/// <summary>
/// Battles of the bot against the bot on each game level, headless, at a fixed frame step with no
/// drawing: the game's own scenes from the battle's load through matchmaking, the turns and the
/// result to the next battle's start. The player's side is played by the mouse driver of the
/// game's tests, whose choices come from the bot's own classes. Each op plays until a battle ends
/// or twenty minutes of game time have passed; the clean-up prints the game time per wall time over
/// all ops, how many battles ended, and the characters' health where one was cut off.
/// </summary>
[MemoryDiagnoser]
public class BotBattleBenchmarks
{
    private const float Frame = 1f / 60f;
    // Twenty minutes of game time: the longest a battle may take before it counts as stuck.
    private const int MaxFrames = 20 * 60 * 60;

    private GameBattle _battle = null!;
    private MousePlayerDriver _driver = null!;
    private double _gameSeconds;
    private double _wallSeconds;
    private int _ops;
    private int _ended;
    private string _cutOff = string.Empty;

    [Params("Meadow", "Hillside", "Valley", "Ridges", "Plateau", "Dunes")]
    public string Level { get; set; } = "Meadow";

    [GlobalSetup]
    public void Setup()
    {
        var backend = new HeadlessBackend();
        _battle = new GameBattle(Level, backend: backend);
        _driver = new MousePlayerDriver(_battle.Engine, backend.Input);

        // The first op warms the code paths up and is not counted.
        Battle();
        (_gameSeconds, _wallSeconds, _ops, _ended) = (0, 0, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var text = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(text, "// {0}: {1} ops, {2} battles ended, {3:F0} s of game time in {4:F2} s wall: {5:F0} x real time; {6} error lines; driver: {7} reel clicks, {8} slot taps, {9} aims, {10} claims", Level, _ops, _ended, _gameSeconds, _wallSeconds, _gameSeconds / Math.Max(_wallSeconds, 1e-9), _battle.Log.Errors, _driver.ReelClicks, _driver.SlotTaps, _driver.Aims, _driver.Claims));
        if (_cutOff.Length > 0)
        {
            Console.WriteLine($"// {Level}: the last op was cut off after twenty minutes of game time; health {_cutOff}");
        }

        _battle.Dispose();
    }

    /// <summary>Steps the app until the next battle ends, or for twenty minutes of game time; returns the frames stepped.</summary>
    [Benchmark]
    public int Battle()
    {
        int target = _battle.BattlesEnded + 1;
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (_battle.BattlesEnded < target && frames < MaxFrames)
        {
            _driver.Tick();
            _battle.Step(Frame);
            frames++;
        }

        _wallSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        _gameSeconds += frames * Frame;
        _ops++;
        bool ended = _battle.BattlesEnded >= target;
        _ended += ended ? 1 : 0;
        _cutOff = ended ? string.Empty : Health(Team.Player) + " v " + Health(Team.Enemy);
        return frames;
    }

    private string Health(Team team)
    {
        var squads = _battle.Battle?.Resolve<SquadService>();
        if (squads is null || !squads.TryGetSquads(team, out var list))
        {
            return "-";
        }

        return string.Join(" ", list.Select(s => $"{s.CharacterConfig?.CharacterName} [{string.Join(",", s.GetCharacters().Select(c => c.Health.ToString("F0", CultureInfo.InvariantCulture)))}]"));
    }
}
