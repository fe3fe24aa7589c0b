namespace Fenrook.Engine;

/// <summary>How long an object made by the container lives.</summary>
public enum Lifetime
{
    /// <summary>One object per registration, made on first need and kept until its scope ends.</summary>
    Singleton,
}
