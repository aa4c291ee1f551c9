namespace Snowpack;

/// <summary>The emoji bubble's pop: it hides itself a moment after it is shown.</summary>
public sealed class BubbleTimer : Component
{
    public float seconds = 1.5f;

    private float _shownFor;

    protected override void OnEnable() => _shownFor = 0f;

    protected override void Update()
    {
        _shownFor += Time.deltaTime;
        if (_shownFor >= seconds)
        {
            gameObject.SetActive(false);
        }
    }
}
