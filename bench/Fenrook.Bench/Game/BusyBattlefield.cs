using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Bench.Game;

/// <summary>
/// Keeps a battle busy through its own services: both sides topped up to a number of characters over a layout of squads,
/// a number of shots always in flight (each re-launched once it lands, aimed on a 50° arc at a
/// point between the sides or among the other side's squads), and the wounded healed back up
/// before a hit can kill them, so bars and numbers keep showing and no side falls.
/// </summary>
internal sealed class BusyBattlefield
{
    private const float LaunchAngle = 50f * MathF.PI / 180f;

    private readonly SquadService _squads;
    private readonly ProjectileService _shots;
    private readonly (Team Team, int Slot, CharacterConfig Character, int Amount)[] _layout;
    private readonly Task?[] _spawns;
    private readonly List<Task> _launches = [];
    private readonly Random _random = new(7);
    private readonly int _inFlight;
    private readonly int _sideSize;
    private int _next;

    public BusyBattlefield(IObjectResolver battle, AssetCatalog catalog, (Team Team, int Slot, string Character, int Amount)[] layout, int sideSize, int inFlight)
    {
        _squads = battle.Resolve<SquadService>();
        _shots = battle.Resolve<ProjectileService>();
        _layout = [.. layout.Select(l => (l.Team, l.Slot, catalog.GetConfig<CharacterConfig>(l.Character), l.Amount))];
        _spawns = new Task?[layout.Length];
        _inFlight = inFlight;
        _sideSize = sideSize;
    }

    public int Launched { get; private set; }

    /// <summary>Shots flying now.</summary>
    public int Active => _shots.ActiveProjectiles.Count;

    /// <summary>Live and pending shots.</summary>
    public int InFlight => _shots.ActiveProjectiles.Count + _launches.Count;

    public int Count(Team team) => _squads.CountCharacters(team);

    /// <summary>The bench's own work before a frame: spawns, launches and heals as needed.</summary>
    public void Tend()
    {
        TopUpSquads();
        HealWounded(Team.Player);
        HealWounded(Team.Enemy);
        _launches.RemoveAll(static t => t.IsCompleted);
        while (InFlight < _inFlight && Launch())
        {
        }
    }

    // Each side is filled up to its size over the layout's slots; a squad the flow itself placed
    // (a bot's pick) counts towards the size, and a slot it took keeps its character.
    private void TopUpSquads()
    {
        int playerMissing = _sideSize - AliveOnSide(Team.Player);
        int enemyMissing = _sideSize - AliveOnSide(Team.Enemy);
        for (int i = 0; i < _layout.Length; i++)
        {
            if (_spawns[i] is { IsCompleted: false })
            {
                continue;
            }

            var (team, slot, character, amount) = _layout[i];
            ref int missing = ref team == Team.Player ? ref playerMissing : ref enemyMissing;
            int have = _squads.TryGetSquadAtSlot(slot, team, out var squad) ? Alive(squad) : 0;
            int add = Math.Min(amount - have, missing);
            if (add > 0)
            {
                missing -= add;
                _spawns[i] = _squads.SpawnCharactersToSquadSlot(slot, team, squad?.CharacterConfig ?? character, add, CancellationToken.None);
            }
        }
    }

    private int AliveOnSide(Team team)
    {
        int alive = 0;
        if (_squads.TryGetSquads(team, out var squads))
        {
            foreach (var squad in squads)
            {
                alive += Alive(squad);
            }
        }

        // Characters being made count already.
        for (int i = 0; i < _layout.Length; i++)
        {
            if (_layout[i].Team == team && _spawns[i] is { IsCompleted: false })
            {
                return _sideSize;
            }
        }

        return alive;
    }

    private static int Alive(SquadController squad)
    {
        int alive = 0;
        foreach (var c in squad.GetCharacters())
        {
            alive += c.ShouldBeDestroyed ? 0 : 1;
        }

        return alive;
    }

    private void HealWounded(Team team)
    {
        if (!_squads.TryGetSquads(team, out var squads))
        {
            return;
        }

        foreach (var squad in squads)
        {
            foreach (var c in squad.GetCharacters())
            {
                if (!c.ShouldBeDestroyed && c.Health < 0.7f * c.MaxHealth)
                {
                    c.Heal(0.3f * c.MaxHealth);
                }
            }
        }
    }

    private bool Launch()
    {
        var team = (_next++ & 1) == 0 ? Team.Player : Team.Enemy;
        var other = team == Team.Player ? Team.Enemy : Team.Player;
        if (!_squads.TryGetSquads(team, out var own) || own.Count == 0 || !_squads.TryGetSquads(other, out var targets) || targets.Count == 0)
        {
            return false;
        }

        var shooter = own[_random.Next(own.Count)];
        if (shooter.CharacterConfig is not { } config || shooter.GetCentralCharacter() is not { } central)
        {
            return false;
        }

        var origin = (central.ShootPivot ?? central.View.Transform).Position + new Vector3(0f, 0.5f, 0f);
        var aimed = targets[_random.Next(targets.Count)].GetCenterPosition();

        // Half the shots fall among the other side, half between the sides.
        float along = _random.Next(2) == 0 ? 1f : 0.35f + (0.4f * (float)_random.NextDouble());
        var target = origin + ((aimed - origin) * along) + new Vector3(Jitter(2.5f), 0f, Jitter(2.5f));
        target.Y = aimed.Y;
        var flat = new Vector3(target.X - origin.X, 0f, target.Z - origin.Z);
        float d = flat.Length();
        float h = target.Y - origin.Y;
        float cos = MathF.Cos(LaunchAngle);
        float tan = MathF.Tan(LaunchAngle);
        float g = config.ProjectileConfig.Gravity;
        float denominator = 2f * cos * cos * ((d * tan) - h);
        if (d < 1f || denominator <= 0f)
        {
            return false;
        }

        float speed = MathF.Sqrt(g * d * d / denominator);
        var direction = Vector3.Normalize((flat / d * cos) + new Vector3(0f, MathF.Sin(LaunchAngle), 0f));
        _launches.Add(_shots.LaunchProjectilesAsync(origin, direction, config, speed / config.ProjectileConfig.Power, shooter, true, null, null, CancellationToken.None));
        Launched++;
        return true;
    }

    private float Jitter(float range) => ((float)_random.NextDouble() * 2f - 1f) * range;
}
