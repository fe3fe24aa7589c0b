namespace Fenrook.Engine;

/// <summary>Entry-point role: called every frame in the LateUpdate phase, in registration order.</summary>
public interface ILateTickable
{
    void LateTick();
}
