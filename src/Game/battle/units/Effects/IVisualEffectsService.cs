namespace Prototypes.Tarnby;

/// <summary>The pooled effects, as the battle set-up sees them: only handed on to the terrain.</summary>
public interface IVisualEffectsService;
