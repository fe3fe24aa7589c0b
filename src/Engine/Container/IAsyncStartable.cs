namespace Fenrook.Engine;

/// <summary>
/// Entry-point role: started once after every initialise of its scope, in registration order, with a
/// token that is cancelled when the scope ends.
/// </summary>
public interface IAsyncStartable
{
    Task StartAsync(CancellationToken cancellation);
}
