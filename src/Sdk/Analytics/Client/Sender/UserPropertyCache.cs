/*
 * Keeps the user properties in the order in which they were first set and gives each event its own
 * copy. Set, Remove and Clear change the list under _gate, and EventProcessor reads it through
 * CopyWithSessionNumber, which refreshes the session number and copies in one step. Methods call
 * each other while holding _gate, which works because Lock lets the same thread enter again.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>The ordered user properties that every event carries; always holds "ga_session_number" unless cleared.</summary>
public class UserPropertyCache
{
    public const string SessionNumberName = "ga_session_number";

    /// <summary>
    /// Only a starting size; the list grows past it.
    /// </summary>
    private const int InitialCapacity = 26;

    private readonly EventDataCleaner _cleaner;
    private readonly ICategoryLogger _logger;
    private readonly List<EventParameter> _list = new(InitialCapacity);
    private readonly Lock _gate = new();

    public UserPropertyCache(EventDataCleaner cleaner, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(cleaner);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _cleaner = cleaner;
        _logger = loggerFactory.CreateLogger<UserPropertyCache>();
        SetSessionNumber(0);
    }

    /// <summary>The list itself, read-only; read it only through <see cref="CopyList"/> while others may write.</summary>
    public IReadOnlyList<EventParameter> List => _list;

    public void Set(string name, object? value)
    {
        lock (_gate)
        {
            var index = IndexOf(name);
            // The count as it will be after the write, for the cleaner to judge: with 5
            // properties, replacing one passes 5 and adding one passes 6.
            var newCount = index >= 0 ? _list.Count : _list.Count + 1;
            var prepared = _cleaner.PrepareUserProperty(name, value, newCount);
            // A null name is the cleaner's refusal; the list, with any earlier value, stays as it
            // was.
            if (prepared.Name is null)
            {
                return;
            }

            if (index >= 0)
            {
                // Replaced in place, so the property keeps its position.
                _list[index] = prepared;
            }
            else
            {
                _list.Add(prepared);
            }
        }
    }

    public bool Remove(string name)
    {
        lock (_gate)
        {
            var index = IndexOf(name);
            if (index < 0)
            {
                return false;
            }

            _list.RemoveAt(index);
            return true;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _list.Clear();
        }
    }

    public void SetSessionNumber(int sessionNumber) => Set(SessionNumberName, sessionNumber);

    /// <summary>Sets the session number and copies the whole list, under the user-property lock.</summary>
    internal List<EventParameter>? CopyWithSessionNumber(int sessionNumber)
    {
        lock (_gate)
        {
            // Unchanged in the common case: keep the boxed value instead of boxing a new one per event.
            var index = IndexOf(SessionNumberName);
            // True when the number is missing, isn't an int or differs. After Clear, for instance,
            // the index is -1 and the next event puts the property back.
            if (index < 0 || _list[index].Value is not int current || current != sessionNumber)
            {
                SetSessionNumber(sessionNumber);
            }

            return CopyList();
        }
    }

    internal List<EventParameter>? CopyList()
    {
        lock (_gate)
        {
            if (_list.Count == 0)
            {
                // Null stands for "no properties", so callers must expect it.
                return null;
            }

            return new List<EventParameter>(_list);
        }
    }

    /// <summary>
    /// The caller must hold _gate. Names are compared ordinally, so case matters.
    /// </summary>
    private int IndexOf(string name)
    {
        for (var i = 0; i < _list.Count; i++)
        {
            if (string.Equals(_list[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
