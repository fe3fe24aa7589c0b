namespace Fenrook.Engine;

/// <summary>Entry-point role: called every frame in the Update phase, in registration order.</summary>
public interface ITickable
{
    void Tick();
}
