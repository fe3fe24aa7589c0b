namespace Fenrook.Battle.Cameras;

/// <summary>A running fade-in of one follow target's weight; cancelled when its target leaves the group.</summary>
public sealed class WeightTransition
{
    public bool IsCancelled { get; set; }
}
