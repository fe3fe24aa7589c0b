using Fenrook.Engine;

namespace Driftwell;

/// <summary>
/// One load of an addressable asset. The engine's catalog builds templates on the main thread, so
/// handles made here are complete when they are returned; callers still treat them as operations.
/// </summary>
public sealed class AssetLoadHandle<T>
    where T : class
{
    private readonly Task<T?> _task;

    private AssetLoadHandle(Task<T?> task) => _task = task;

    public bool IsDone => _task.IsCompleted;

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    public AssetLoadStatus Status => !_task.IsCompleted ? AssetLoadStatus.None
        : _task.IsCompletedSuccessfully ? AssetLoadStatus.Succeeded
        : AssetLoadStatus.Failed;

    /// <summary>The loaded asset; null while loading, after a failure, or when the asset holds no such thing.</summary>
    public T? Result => _task.IsCompletedSuccessfully ? _task.Result : null;

    /// <summary>Why the load failed; null otherwise.</summary>
    public Exception? OperationException => _task.Exception?.InnerException;

    /// <summary>The error text; empty when the load succeeded.</summary>
    public string Error => OperationException?.Message ?? string.Empty;

    /// <summary>The load as a task: the asset (possibly null), or the load's error.</summary>
    public Task<T?> Task => _task;

    public static AssetLoadHandle<T> Completed(T? result) => new(System.Threading.Tasks.Task.FromResult(result));

    public static AssetLoadHandle<T> Failed(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return new(System.Threading.Tasks.Task.FromException<T?>(error));
    }

    /// <summary>The result once the load is done; a failure is logged and gives null.</summary>
    public T? WaitForCompletion()
    {
        if (!IsDone)
        {
            throw new InvalidOperationException("The load has not completed and cannot be waited for on the main thread.");
        }

        if (OperationException is { } error)
        {
            ConsoleLog.Exception(error);
        }

        return Result;
    }

    /// <summary>A handle that completes with the converted result of this one, or fails with its error.</summary>
    public AssetLoadHandle<TOther> Chain<TOther>(Func<T?, TOther?> convert)
        where TOther : class
    {
        ArgumentNullException.ThrowIfNull(convert);
        if (OperationException is { } error)
        {
            return AssetLoadHandle<TOther>.Failed(error);
        }

        try
        {
            return AssetLoadHandle<TOther>.Completed(convert(Result));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return AssetLoadHandle<TOther>.Failed(e);
        }
    }

    public void Release() => IsValid = false;
}
