namespace Fenrook.Engine;

/// <summary>One sizing constraint of a laid-out control; for the expand kinds a value other than 0 means yes.</summary>
public readonly record struct GuiLayoutOption(GuiLayoutOptionKind Kind, float Value);
