/*
 * Satisfies the effects interface without declaring any behaviour of its own.
 */
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Fixtures;

internal sealed class FakeEffects : IVisualEffectsService;
