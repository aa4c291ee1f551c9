namespace Snowpack;

/// <summary>One flying coin: each time it is shown it bursts out to its resting place, then flies to the counter and hides.</summary>
public sealed class EfectMoney : Component
{
    /// <summary>Where the coin flies to (the coin counter).</summary>
    public RectTransform? target;

    /// <summary>The coin's resting place inside its group, remembered when it first wakes.</summary>
    public Vector3 posFrist;

    private RectTransform? _rect;
    private Vector2 _from;
    private Vector2 _to;
    private Action<float>? _move;
    private Action? _toCounter;
    private Action? _landed;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null)
        {
            posFrist = new Vector3(_rect.anchoredPosition, 0f);
        }
    }

    protected override void OnEnable()
    {
        if (_rect is null)
        {
            return;
        }
        _move ??= t => _rect.anchoredPosition = Vector2.Lerp(_from, _to, t);
        _toCounter ??= FlyToCounter;
        _landed ??= Landed;
        _rect.anchoredPosition = Vector2.Zero;
        _from = Vector2.Zero;
        _to = new Vector2(posFrist.X, posFrist.Y);
        Engine.Tweens.Float(gameObject, 0f, 1f, 0.7f, _move).SetEase(Ease.OutBack).OnComplete(_toCounter);
    }

    private void FlyToCounter()
    {
        if (_rect is null)
        {
            return;
        }
        _from = _rect.anchoredPosition;
        _to = _from;
        if (target is not null)
        {
            var delta = UiPlace.Center(target) - UiPlace.Center(_rect);
            _to = _from + new Vector2(delta.X, delta.Y);
        }
        Engine.Tweens.Float(gameObject, 0f, 1f, 0.8f, _move!).OnComplete(_landed!);
    }

    private void Landed()
    {
        transform.rotation = Quaternion.Identity;
        gameObject.SetActive(false);
    }
}
