using System.Numerics;

namespace Fenrook.Engine;

/// <summary>One property an animator drives: the object found under it, how to write it and its value at binding (used by states that do not animate it).</summary>
internal readonly record struct AnimatorBinding(EngineObject? Target, PropertyAccessor Accessor, Vector4 Rest);
