namespace Lumeno.Client.Core.Logger;

/// <summary>Hands out category loggers; the category of the type form is the type's full name.</summary>
public interface ILoggerFactory : IDisposable
{
    ICategoryLogger CreateLogger<T>();

    ICategoryLogger CreateLogger(string categoryName);
}
