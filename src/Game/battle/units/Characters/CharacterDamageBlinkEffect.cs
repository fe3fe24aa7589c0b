/*
 * Flashes the emission colour of a character's materials when it is hit. The constructor captures
 * each material and its starting colour; PlayBlink then cancels any running flash and starts
 * BlinkAsync, which alternates blink colour and original colour. One token source belongs to the
 * current flash and is linked to the lifetime token, so either a new flash or the end of the
 * lifetime stops the loop. Dispose cancels as well and puts the colours back if a flash was cut
 * short.
 */
using Fenrook.Engine;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Characters;

/// <summary>The emission flash of a hit character's own material instances.</summary>
public sealed class CharacterDamageBlinkEffect
{
    private static readonly int EmissionColorId = Shader.PropertyToId("_Emission");
    private static readonly Color NoEmission = new(0f, 0f, 0f, 1f);

    private readonly DamageBlinkConfig _config;
    private readonly Material?[]? _materials;
    private readonly Color[]? _originalEmissionColors;
    private readonly CancellationToken _lifetimeToken;
    private CancellationTokenSource? _blinkCts;
    private bool _isBlinking;

    public CharacterDamageBlinkEffect(Renderer?[]? renderers, DamageBlinkConfig config, CancellationToken lifetimeToken = default)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _lifetimeToken = lifetimeToken;
        if (renderers is null || renderers.Length == 0)
        {
            return;
        }

        // The two arrays share the renderer's index. A dead renderer or one without materials
        // leaves a null entry instead of being skipped, which keeps each colour beside its own
        // material.
        _materials = new Material?[renderers.Length];
        _originalEmissionColors = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];

            // The renderer's own instance, so the flash touches this character alone.
            var material = renderer.IsAlive() && renderer.MaterialCount > 0 ? renderer.Material : null;
            _materials[i] = material;
            _originalEmissionColors[i] = material is not null && material.HasProperty(EmissionColorId) ? material.GetColor(EmissionColorId) : NoEmission;
        }
    }

    public bool IsBlinking => _isBlinking;

    public void PlayBlink()
    {
        if (_materials is null)
        {
            return;
        }

        // The old loop must be cancelled before the new one starts, or both would write colours to
        // the same materials.
        CancelBlink();
        _blinkCts = CancellationTokenSource.CreateLinkedTokenSource(_lifetimeToken);
        BlinkAsync(_blinkCts.Token).Forget();
    }

    public void Dispose()
    {
        CancelBlink();
        // A cancelled loop leaves _isBlinking true and the colours untouched, so a flag still set
        // here means the originals may need restoring.
        if (_isBlinking)
        {
            RestoreColors();
            _isBlinking = false;
        }
    }

    private async Task BlinkAsync(CancellationToken token)
    {
        _isBlinking = true;
        // Half of one blink in seconds, cut to whole milliseconds: a BlinkDuration of 0.25 gives
        // 125, then 0.125 s coloured and 0.125 s restored.
        float wait = (int)(_config.BlinkDuration * 500f) / 1000f;
        try
        {
            for (int i = 0; i < _config.BlinkCount; i++)
            {
                SetColors(_config.BlinkColor);
                await FrameTask.Delay(wait, token);
                RestoreColors();
                await FrameTask.Delay(wait, token);
            }
        }
        catch (OperationCanceledException)
        {
            // The next blink, or the removal, takes over the colours.
            return;
        }

        RestoreColors();
        _isBlinking = false;
    }

    private void CancelBlink()
    {
        if (_blinkCts is not null)
        {
            // Cancel comes before Dispose because a disposed source can no longer be cancelled;
            // clearing the field makes a repeated call harmless.
            _blinkCts.Cancel();
            _blinkCts.Dispose();
            _blinkCts = null;
        }
    }

    private void SetColors(Color color)
    {
        foreach (var material in _materials!)
        {
            if (material.IsAlive() && material.HasProperty(EmissionColorId))
            {
                material.SetColor(EmissionColorId, color);
            }
        }
    }

    private void RestoreColors()
    {
        for (int i = 0; i < _materials!.Length; i++)
        {
            var material = _materials[i];
            if (material.IsAlive() && material.HasProperty(EmissionColorId))
            {
                material.SetColor(EmissionColorId, _originalEmissionColors![i]);
            }
        }
    }
}
