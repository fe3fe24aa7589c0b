namespace Fenrook.Engine;

/// <summary>A value picked at random between two ends (both included) for each new particle; a plain number is a range of one.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    public static ParticleRange FromSingle(float value) => new(value, value);

    public float Pick(RandomGenerator random) => Min == Max ? Min : random.Range(Min, Max);
}
