/*
 * Creates the balls, places and tints them along the path, and runs the fades. Balls, materials,
 * base colours and offsets are matched by index; the first three grow together in EnsureBallCount,
 * and the offsets are rebuilt on their own. A fade writes the shared animation progress and
 * redraws through UpdateBalls, which the frame update also calls while the view is visible.
 * CancelFade has to run before another fade starts, so that two never write the progress at once.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

public sealed partial class TrajectoryView
{
    private void Load()
    {
        _lastBallCount = _ballCount;
        _initialScale = TemplateScale();
        EnsureBallCount(_ballCount);
        InitializeBallOffsets();
    }

    private void UpdateBalls()
    {
        var points = _trajectoryPoints;
        if (points is null || points.Length < 2)
        {
            return;
        }

        // The lists can differ in length from the wanted count: there are no balls without a
        // template, and surplus balls are kept after the count drops.
        for (int i = 0; i < _ballCount && i < _balls.Count && i < _ballOffsets.Count; i++)
        {
            float t = _ballOffsets[i];
            _balls[i].Position = GetPositionAlongTrajectory(t);
            float c = _controlCurve.Evaluate(t);
            // Curve and fade multiply: a curve value of 0.6 at half progress gives 0.3 of the
            // template's scale, and the same factor becomes the alpha below.
            _balls[i].LocalScale = _scale ? _initialScale * (c * _currentAnimationProgress) : _initialScale;
            var baseColor = _ballBaseColors[i];
            _ballMaterials[i].SetColor(BaseColorProperty, _fade ? new Color(baseColor.R, baseColor.G, baseColor.B, c * _currentAnimationProgress) : baseColor);
        }
    }

    private void RebuildBalls()
    {
        // All are switched off first, because balls beyond a smaller new count stay in the list
        // and would otherwise remain on screen.
        foreach (var ball in _balls)
        {
            ball.SceneObject.SetActive(false);
        }

        EnsureBallCount(_ballCount);
        InitializeBallOffsets();
        if (_isVisible)
        {
            SetBallsActive();
            UpdateBalls();
        }
    }

    private void EnsureBallCount(int count)
    {
        if (_ballPrefab is null)
        {
            return;
        }

        while (_balls.Count < count)
        {
            var ball = Instantiate(_ballPrefab, Transform);
            ball.SetActive(false);
            var renderer = ball.GetComponentInChildren<Renderer>(includeInactive: true);
            var material = renderer is not null ? renderer.Material : new Material(Shader.Unlit, "Ball");
            _balls.Add(ball.Transform);
            _ballMaterials.Add(material);
            // Remembered at creation, since UpdateBalls later overwrites the material's colour.
            _ballBaseColors.Add(material.GetColor(BaseColorProperty));
        }
    }

    private void InitializeBallOffsets()
    {
        _ballOffsets.Clear();
        for (int i = 0; i < _ballCount; i++)
        {
            // Dividing by the count, not by count - 1, leaves out 1, which wraps onto 0: four
            // balls get 0, 0.25, 0.5 and 0.75.
            _ballOffsets.Add((float)i / _ballCount);
        }
    }

    private void SetBallsActive()
    {
        for (int i = 0; i < _ballCount && i < _balls.Count; i++)
        {
            _balls[i].SceneObject.SetActive(true);
        }
    }

    private Vector3 TemplateScale() => _ballPrefab is null ? Vector3.One : _ballPrefab.Root.Transform.LocalScale;

    private async Task AnimateAsync(float from, float to, CancellationToken token)
    {
        float elapsed = 0f;
        while (elapsed < FadeDuration)
        {
            // A cancelled fade leaves the progress alone, as its successor may already have set
            // it.
            if (token.IsCancellationRequested)
            {
                return;
            }

            elapsed += Time.DeltaTime;
            _currentAnimationProgress = from + (Math.Clamp(elapsed / FadeDuration, 0f, 1f) * (to - from));
            UpdateBalls();
            try
            {
                await FrameTask.NextFrame(token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        _currentAnimationProgress = to;
        UpdateBalls();
    }

    private async Task FadeOutAsync(CancellationToken token)
    {
        // The fade-out always starts from full progress.
        await AnimateAsync(1f, 0f, token);
        // A cancelled fade-out must not switch off an object that Appear has just shown, and the
        // object may have been destroyed during the wait.
        if (!token.IsCancellationRequested && SceneObject is { } obj && obj.IsAlive())
        {
            obj.SetActive(false);
        }
    }

    private void CancelFade()
    {
        if (_fadeCts is null)
        {
            return;
        }

        _fadeCts.Cancel();
        _fadeCts.Dispose();
        // Cleared so that a repeated call does not touch a disposed source.
        _fadeCts = null;
    }
}
