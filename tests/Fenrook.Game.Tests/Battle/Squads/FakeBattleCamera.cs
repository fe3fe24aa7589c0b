/*
 * Hands out whatever camera a test assigns, null until then.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

internal sealed class FakeBattleCamera : IBattleCamera
{
    public Camera? Camera { get; set; }
}
