using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.UI;

/// <summary>Scrolls the texture of the raw image on its object at a constant speed (texture widths per second), for endless backgrounds.</summary>
public sealed class RawImageUVScroller : Component
{
    private RawImage? _rawImage;
    private Vector2 _currentOffset;

    public Vector2 ScrollSpeed { get; set; } = new(0.1f, 0f);

    public Vector2 CurrentOffset => _currentOffset;

    protected override void Awake()
    {
        _rawImage = GetComponent<RawImage>();
        if (_rawImage is not null)
        {
            _currentOffset = _rawImage.UvRect.Position;
        }
    }

    protected override void Update()
    {
        if (!_rawImage.IsAlive())
        {
            return;
        }

        _currentOffset += ScrollSpeed * Time.DeltaTime;

        // The remainder keeps the sign of the value, so a negative speed stays within (-1, 0].
        _currentOffset = new Vector2(_currentOffset.X % 1f, _currentOffset.Y % 1f);
        var rect = _rawImage.UvRect;
        _rawImage.UvRect = new Rect(_currentOffset.X, _currentOffset.Y, rect.Width, rect.Height);
    }
}
