namespace Fenrook.Engine;

/// <summary>Entry-point role: called once when its scope is built, in registration order.</summary>
public interface IInitializable
{
    void Initialize();
}
