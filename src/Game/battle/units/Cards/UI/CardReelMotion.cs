/*
 * Turns time steps into vertical offsets for a short column of faces. Layout places them,
 * StartRoll sets speed and distance, and Step moves them until the distance is used up and the
 * spring takes over; Clear or StopImmediately ends either phase early. Layout must come before
 * StartRoll, because the roll length and the wrap edges depend on the height it stores. The roll
 * and spring flags are never both set, and with neither set the reel is idle.
 */
namespace Fenrook.Battle.Cards.UI;

/// <summary>
/// The motion of one reel, apart from drawing: the faces' vertical offsets, the roll with wrapping,
/// the damped spring back to the centre and the snap. Stepped with a given dt.
/// </summary>
public sealed class CardReelMotion
{
    public const float RollVelocity = 2500f;
    public const float SpringStiffness = 1200f;
    /// <summary>
    /// Below 2 * sqrt(1200), about 69.3, so the spring swings past the centre before it settles.
    /// </summary>
    public const float SpringDamping = 40f;
    public const float SpringStopThreshold = 0.6f;

    private readonly float[] _offsets;
    private int _count;
    private int _mainCardIndex;
    private float _cardHeight;
    private float _totalHeight;
    private float _targetDistance;
    private bool _isRolling;
    private bool _isSpringBack;
    private float _distanceTraveled;
    private float _rollSpeed;
    private float _randomStartOffset;
    private float _totalRollDistance;
    private float _springVelocity;
    /// <summary>
    /// The main face's distance from the centre during the spring; it must move together with the
    /// offsets, as the spring pulls it towards 0.
    /// </summary>
    private float _currentOffset;

    public CardReelMotion(int capacity = 3) => _offsets = new float[capacity];

    public int Count => _count;

    public int MainCardIndex => _mainCardIndex;

    public float CardHeight => _cardHeight;

    public float TotalHeight => _totalHeight;

    public bool IsRolling => _isRolling;

    public bool IsSpringBack => _isSpringBack;

    public bool IsIdle => !_isRolling && !_isSpringBack;

    public float DistanceTraveled => _distanceTraveled;

    public float TotalRollDistance => _totalRollDistance;

    public float RollSpeed => _rollSpeed;

    public float RandomStartOffset => _randomStartOffset;

    public float SpringVelocity => _springVelocity;

    public float CurrentOffset => _currentOffset;

    public float OffsetOf(int face) => _offsets[face];

    /// <summary>Lays out count faces around the main one: before it above, after it below.</summary>
    public void Layout(int count, int mainCardIndex, float cardHeight)
    {
        if (count > _offsets.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"A reel holds at most {_offsets.Length} faces.");
        }

        _count = count;
        _mainCardIndex = mainCardIndex;
        _cardHeight = cardHeight;
        for (int i = 0; i < count; i++)
        {
            // Three faces of height 100 with main index 1 get 100, 0 and -100.
            _offsets[i] = (mainCardIndex - i) * cardHeight;
        }

        _totalHeight = cardHeight * count;
        _targetDistance = _totalHeight;
        _isRolling = false;
        _isSpringBack = false;
    }

    public void Clear()
    {
        _count = 0;
        _isRolling = false;
        _isSpringBack = false;
    }

    public void StartRoll(bool rollDown, float sharedRandomOffset, float overshoot)
    {
        _randomStartOffset = sharedRandomOffset;
        MoveAll(sharedRandomOffset);
        _distanceTraveled = 0f;
        _isSpringBack = false;
        _isRolling = true;
        _springVelocity = 0f;
        _currentOffset = 0f;
        _rollSpeed = rollDown ? -RollVelocity : RollVelocity;
        // With three faces of height 400, a random offset of 50 and an overshoot of 200, the roll
        // is 1200 + 50 + 200 = 1450 long. Rolling down takes the main face from 50 to -1400, and
        // one wrap of +1200 leaves it at -200 for the spring to pull back.
        _totalRollDistance = _targetDistance + _randomStartOffset + overshoot;
    }

    /// <summary>One step; true when the spring came to rest in it (the reel stopped by itself).</summary>
    public bool Step(float dt)
    {
        if (_isRolling)
        {
            UpdateRoll(dt);
            return false;
        }

        return _isSpringBack && UpdateSpringBack(dt);
    }

    /// <summary>Stops at once and snaps the main face to the centre; no stop is reported.</summary>
    public void StopImmediately()
    {
        _isRolling = false;
        _isSpringBack = false;
        if (_count > 0)
        {
            Snap();
        }
    }

    public void MoveAll(float delta)
    {
        for (int i = 0; i < _count; i++)
        {
            _offsets[i] += delta;
        }
    }

    private void UpdateRoll(float dt)
    {
        float step = _rollSpeed * dt;
        float remaining = _totalRollDistance - _distanceTraveled;
        // The last step is cut to what remains, so the roll covers its exact distance whatever dt
        // is. The spring then starts with the roll's speed, which avoids a sudden halt.
        if (MathF.Abs(step) >= remaining)
        {
            MoveAll(step < 0f ? -remaining : remaining);
            _distanceTraveled = _totalRollDistance;
            _isRolling = false;
            _isSpringBack = true;
            _currentOffset = _offsets[_mainCardIndex];
            _springVelocity = _rollSpeed;
            return;
        }

        MoveAll(step);
        _distanceTraveled += MathF.Abs(step);
        Wrap();
    }

    private void Wrap()
    {
        float half = _totalHeight / 2f;
        for (int i = 0; i < _count; i++)
        {
            // Only the edge the reel rolls towards wraps. With edges at 150 and -150, a face at
            // 160 jumps to -140 when rolling up, but when rolling down it stays and moves back in
            // by itself.
            if (_offsets[i] > half && _rollSpeed > 0f)
            {
                _offsets[i] -= _totalHeight;
            }
            else if (_offsets[i] < -half && _rollSpeed < 0f)
            {
                _offsets[i] += _totalHeight;
            }
        }
    }

    private bool UpdateSpringBack(float dt)
    {
        // The new velocity is used for this step's move. From offset -200 and velocity -2500 with
        // dt 0.02, the velocity becomes -2500 + 340000 * 0.02 = 4300, the move 86 and the offset
        // -114.
        _springVelocity += ((-SpringStiffness * _currentOffset) - (SpringDamping * _springVelocity)) * dt;
        float move = _springVelocity * dt;
        _currentOffset += move;
        MoveAll(move);
        // Both must be small: a fast pass through the centre is not rest, nor is the turning point
        // of a swing.
        if (MathF.Abs(_currentOffset) < SpringStopThreshold && MathF.Abs(_springVelocity) < SpringStopThreshold)
        {
            _isSpringBack = false;
            Snap();
            return true;
        }

        return false;
    }

    private void Snap() => MoveAll(-_offsets[_mainCardIndex]);
}
