using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>Each time its object is shown, it springs up from a little smaller than its size with a small
/// overshoot, so that freshly chopped food pops onto the board.</summary>
public class popIn : Component
{
    public float seconds = 0.18f;
    public float from = 0.6f;

    private Vector3 _size;
    private float _t = -1;

    protected override void Awake() => _size = transform.localScale;

    protected override void OnEnable()
    {
        _t = 0;
        transform.localScale = _size * from;
    }

    protected override void OnDisable()
    {
        _t = -1;
        transform.localScale = _size;
    }

    protected override void Update()
    {
        if (_t < 0) return;
        _t += Time.deltaTime;
        float k = Math.Min(_t / seconds, 1);
        // ease out with a small overshoot (back easing)
        const float s = 1.7f;
        float e = 1 + (s + 1) * MathF.Pow(k - 1, 3) + s * MathF.Pow(k - 1, 2);
        transform.localScale = _size * (from + (1 - from) * e);
        if (k >= 1)
        {
            transform.localScale = _size;
            _t = -1;
        }
    }
}
