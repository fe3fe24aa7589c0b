namespace Fenrook.Engine;

/// <summary>A transition's condition with its parameter looked up once.</summary>
internal readonly record struct CompiledCondition(AnimatorConditionMode Mode, int ParameterIndex, float Threshold, bool IsTrigger);
