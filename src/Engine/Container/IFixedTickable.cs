namespace Fenrook.Engine;

/// <summary>Entry-point role: called every fixed step in the FixedUpdate phase, in registration order.</summary>
public interface IFixedTickable
{
    void FixedTick();
}
