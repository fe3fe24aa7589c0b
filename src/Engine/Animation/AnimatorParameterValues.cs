/*
 * Gives each animator its own copy of the parameter numbers, so animators sharing a controller do
 * not change each other's values. Reset sizes the array and loads the defaults, and must run
 * before an index is used. Transitions then read through Holds and clear fired triggers through
 * the indexer.
 */
namespace Fenrook.Engine;

/// <summary>One animator's parameter values, indexed as the controller's parameters.</summary>
internal sealed class AnimatorParameterValues
{
    private AnimatorController? _controller;
    private float[] _values = [];

    public void Reset(AnimatorController? controller)
    {
        _controller = controller;
        int count = controller?.Parameters.Count ?? 0;
        _values = new float[count];
        for (int i = 0; i < count; i++)
        {
            _values[i] = controller!.Parameters[i].DefaultValue;
        }
    }

    public float this[int index]
    {
        get => _values[index];
        set => _values[index] = value;
    }

    /// <summary>The parameter's index when it exists with one of the given types; logs a warning otherwise.</summary>
    public int Find(int id, AnimatorParameterType type, AnimatorParameterType alsoAccepted, string? name)
    {
        // The -1 returned on failure must be tested by the caller, because the indexer makes no
        // check of its own.
        var p = _controller?.FindParameter(id);
        if (p is null)
        {
            ConsoleLog.Warning($"Animator parameter \"{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" does not exist.");
            return -1;
        }

        if (p.Type != type && p.Type != alsoAccepted)
        {
            ConsoleLog.Warning($"Animator parameter \"{p.Name}\" is a {p.Type}, not a {type}.");
            return -1;
        }

        return p.Index;
    }

    public bool Holds(AnimatorConditionMode mode, int index, float threshold)
    {
        // A condition on a missing parameter is compiled with index -1, so it fails here in every
        // mode, IfNot and NotEqual included.
        if (index < 0)
        {
            return false;
        }

        float v = _values[index];
        // Bools and triggers are numbers too, 1 when set and 0 when not, so 0.5 splits them
        // whatever the threshold.
        return mode switch
        {
            AnimatorConditionMode.If => v > 0.5f,
            AnimatorConditionMode.IfNot => v <= 0.5f,
            AnimatorConditionMode.Greater => v > threshold,
            AnimatorConditionMode.Less => v < threshold,
            AnimatorConditionMode.Equals => v == threshold,
            AnimatorConditionMode.NotEqual => v != threshold,
            _ => false,
        };
    }
}
