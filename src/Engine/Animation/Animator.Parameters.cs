/*
 * Offers typed access to the animator's parameters, with each call funnelled into one private Set
 * or Get. Values pass through as floats whatever their type: bools and triggers as 1 or 0, read
 * back as on above 0.5, and integers by conversion. Name overloads turn the name into an id first
 * and also pass it to the lookup; id overloads pass null instead.
 */
namespace Fenrook.Engine;

/// <summary>The animator's parameters, by name or by <see cref="NameToId"/> id.</summary>
public sealed partial class Animator
{
    public void SetBool(string name, bool value) => Set(NameToId(name), AnimatorParameterType.Bool, value ? 1f : 0f, name);

    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f, null);

    public bool GetBool(string name) => Get(NameToId(name), AnimatorParameterType.Bool, name) > 0.5f;

    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool, null) > 0.5f;

    public void SetFloat(string name, float value) => Set(NameToId(name), AnimatorParameterType.Float, value, name);

    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, value, null);

    public float GetFloat(string name) => Get(NameToId(name), AnimatorParameterType.Float, name);

    public float GetFloat(int id) => Get(id, AnimatorParameterType.Float, null);

    /// <summary>
    /// The integer is converted to float on the way in, so it is exact only up to 16,777,216 in
    /// size; 16,777,217 reads back as 16,777,216.
    /// </summary>
    public void SetInteger(string name, int value) => Set(NameToId(name), AnimatorParameterType.Int, value, name);

    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value, null);

    public int GetInteger(string name) => (int)Get(NameToId(name), AnimatorParameterType.Int, name);

    public int GetInteger(int id) => (int)Get(id, AnimatorParameterType.Int, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name) => Set(NameToId(name), AnimatorParameterType.Trigger, 1f, name);

    /// <summary>
    /// Triggers share the storage path of bools but are looked up under their own type; setting one
    /// that is already set changes nothing, so repeated calls do not queue up.
    /// </summary>
    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1f, null);

    public void ResetTrigger(string name) => Set(NameToId(name), AnimatorParameterType.Trigger, 0f, name);

    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f, null);

    /// <summary>True when a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(NameToId(name), AnimatorParameterType.Trigger, name) > 0.5f;

    private void Set(int id, AnimatorParameterType type, float value, string? name)
    {
        // Binding has to come before the lookup, so parameters can be set before the animator's
        // first evaluation.
        EnsureBound();
        int index = _parameters.Find(id, type, type, name);
        // A negative index means that no parameter was found, and the value is then dropped.
        if (index >= 0)
        {
            _parameters[index] = value;
        }
    }

    private float Get(int id, AnimatorParameterType type, string? name)
    {
        EnsureBound();
        int index = _parameters.Find(id, type, type, name);
        // A failed lookup reads as 0, which the public getters turn into false, 0 or an unset
        // trigger.
        return index >= 0 ? _parameters[index] : 0f;
    }
}
