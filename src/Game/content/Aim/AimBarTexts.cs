using Fenrook.Engine;

namespace Fenrook.Content.Aim;

/// <summary>The texts and markers of the two bars, for tests and screenshots to read.</summary>
public sealed record AimBarTexts(Text Horizontal, Text Vertical, Text OldHorizontal, Text OldVertical, SceneObject OldAngles, SceneObject TutorialRoot, SceneObject TutorialRootInverse, RectTransform Meter, RectTransform MinPivot, RectTransform MaxPivot, Text MeterText, RectTransform OldMeter, Text OldMeterText, SceneObject VerticalTutorialRoot);
