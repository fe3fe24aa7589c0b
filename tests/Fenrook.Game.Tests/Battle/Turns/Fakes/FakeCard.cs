using Fenrook.Battle.Cards;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>A card with a fixed targeting answer and valid slots; applying it may take frames (a spawn that yields).</summary>
internal sealed class FakeCard(string name, bool targeted = false, bool deployment = true, IBattleCharacterConfig? character = null) : IBattleCard
{
    public string Name { get; } = name;

    public bool IsTargeted { get; set; } = targeted;

    public bool IsDeployment { get; } = deployment;

    public IBattleCharacterConfig? Character { get; } = character;

    public HashSet<int> ValidSlots { get; } = [];

    public List<int?> Applied { get; } = [];

    public int ApplyFrames { get; set; }

    /// <summary>Runs when the placement is done (the squad grows).</summary>
    public Action<int?>? OnPlaced { get; set; }

    public bool IsValidSpot(int spot) => ValidSlots.Contains(spot);

    public Task Apply() => ApplyAt(null);

    public Task Apply(int spot) => ApplyAt(spot);

    public override string ToString() => Name;

    private async Task ApplyAt(int? spot)
    {
        Applied.Add(spot);
        if (ApplyFrames > 0)
        {
            await FrameTask.DelayFrames(ApplyFrames);
        }

        OnPlaced?.Invoke(spot);
    }
}
