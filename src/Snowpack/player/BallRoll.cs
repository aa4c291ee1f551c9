namespace Snowpack;

/// <summary>
/// Turns a ball's model by the same few degrees about x each step. The turn is made again only
/// when the speed changes, since rolling runs every step for every ball on the course.
/// </summary>
internal struct BallRoll
{
    private float _speed;
    private Quaternion _step;

    public BallRoll() => _speed = float.NaN;

    public void Apply(Transform? model, float speed)
    {
        if (model is null)
        {
            return;
        }
        if (speed != _speed)
        {
            _speed = speed;
            _step = MathEx.Euler(speed, 0f, 0f);
        }
        model.localRotation = model.localRotation * _step;
    }
}
