/*
 * Sorts hits by their terraforming radius. With a radius above 0, TakeDamage changes the ground
 * through the view and then plays the terraforming effect and sound; otherwise it spawns only the
 * other effect and leaves the ground alone. The constructor fills the pools for both effects, so
 * early impacts can draw on instances made beforehand.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Prototypes.Tarnby;
using Fenrook.Engine;

namespace Fenrook.Battle.Terrain;

/// <summary>The terrain's damageable: a carving hit becomes a crater, a patch of the impact layer, an effect and a sound.</summary>
public sealed class FenrookTerrain : IDamageable
{
    public const int PrewarmCount = 20;
    public const float EffectLifetime = 2f;

    private readonly FenrookTerrainView _view;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly AudioService _audioService;

    public FenrookTerrain(FenrookTerrainView view, VisualEffectsService visualEffectsService, AudioService audioService)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _visualEffectsService = visualEffectsService ?? throw new ArgumentNullException(nameof(visualEffectsService));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        // Either prefab may be missing; the same check guards the spawns in TakeDamage.
        if (view.NonTerraformingImpactEffectPrefab.IsAlive())
        {
            visualEffectsService.Prewarm(view.NonTerraformingImpactEffectPrefab, PrewarmCount);
        }

        if (view.TerraformingImpactEffectPrefab.IsAlive())
        {
            visualEffectsService.Prewarm(view.TerraformingImpactEffectPrefab, PrewarmCount);
        }
    }

    public void TakeDamage(DamageInfo damageInfo)
    {
        var impact = damageInfo.TerraformingImpactInfo;
        var p = damageInfo.WorldPosition;
        if (impact.Radius > 0f)
        {
            // Depth is positive downwards, hence the minus sign below. A hit with a radius but no
            // depth skips the carving and still paints, spawns and sounds.
            if (impact.Depth > 0f)
            {
                _view.AddHeight(p, impact.Radius, -impact.Depth);
            }

            // The painted patch has its own radius, so the scorched area can differ in size from
            // the crater.
            _view.PaintColorLayer(p, impact.PaintRadius, _view.ImpactSplatLayer, 1f, false);
            if (_view.TerraformingImpactEffectPrefab.IsAlive())
            {
                _visualEffectsService.Spawn(_view.TerraformingImpactEffectPrefab, p, Quaternion.Identity, EffectLifetime);
            }

            if (_audioService.GenericAudioLibrary.TerraformingSound is { } sound)
            {
                _audioService.PlaySound(sound, p);
            }

            // Returning here keeps the two effects exclusive: one hit does not spawn both.
            return;
        }

        if (_view.NonTerraformingImpactEffectPrefab.IsAlive())
        {
            _visualEffectsService.Spawn(_view.NonTerraformingImpactEffectPrefab, p, Quaternion.Identity, EffectLifetime);
        }
    }
}
