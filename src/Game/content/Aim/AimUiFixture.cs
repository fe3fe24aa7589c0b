using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;

namespace Fenrook.Content.Aim;

/// <summary>The aiming screen elements a build of <see cref="AimFixtures.BuildUi"/> made.</summary>
public sealed record AimUiFixture(Canvas Canvas, UIHorizontalAngleBar HorizontalBar, UIVerticalAngleBar VerticalBar, UIAimCancelView CancelView, UIAimCancelZone[] CancelZones, AimBarTexts Texts);
