namespace Snowpack;

/// <summary>
/// Frames the race camera (<c>cam1</c>) on the way ahead: it sits behind and above the racer
/// it follows and looks at a point down the course, so the racer, its ball and the road
/// ahead are all in the picture. It rises and pulls back as the ball grows, so a big ball never
/// covers the road. Its heading is the course's, bent a little toward the player's own lane and
/// turning only slowly, so running circles to gather snow never swings the view.
/// Nothing of the race reads what it computes: it only places the camera.
/// </summary>
public sealed class CourseCamera : Component
{
    public VirtualCamera cam = null!;

    /// <summary>Behind the racer, along the heading, at the smallest and the biggest ball.</summary>
    public float backSmall = 6.2f;
    public float backBig = 9.5f;

    /// <summary>Above the racer's feet.</summary>
    public float heightSmall = 4.6f;
    public float heightBig = 11f;

    /// <summary>The look point down the course, ahead of the racer, and its height above the feet.</summary>
    public float aheadSmall = 6f;
    public float aheadBig = 9f;
    public float lookHeight = 0.4f;

    /// <summary>Ball scales the framing runs between.</summary>
    public float smallBall = 0.5f;
    public float bigBall = 3f;

    /// <summary>Seconds the framing takes to follow a change of ball size (a knock-over empties the ball at once).</summary>
    public float sizeSmoothing = 0.7f;

    /// <summary>The heading turns at most this many degrees a second, and bends at most <see cref="maxYaw"/> from the course.</summary>
    public float turnRate = 18f;
    public float maxYaw = 12f;

    /// <summary>Seconds in which the heading settles on its aim, within the turn rate.</summary>
    public float headingSmoothing = 0.8f;

    /// <summary>How far ahead of the racer, at least, the heading aims along the player's lane.</summary>
    public float aimAhead = 18f;

    private Transform? _framed;
    private float _size;
    private float _sizeVelocity;
    private float _yaw;
    private CourseGuide? _guide;
    private LevelManager? _guideOf;

    /// <summary>The heading in degrees from the course axis (+z); positive turns right.</summary>
    public float Yaw => _yaw;

    /// <summary>The ball scale the framing is set for now.</summary>
    public float FramedSize => _size;

    protected override void Update()
    {
        // Nobody looks through the camera of an engine no one draws: off the update list for good
        // (the flag is set once, before play).
        if (!Engine.Rendered)
        {
            enabled = false;
            return;
        }
        if (cam?.Follow is not { } follow || follow.gameObject.IsDestroyed)
        {
            return;
        }
        var player = follow.gameObject.GetComponent<PlayerControler>();
        var ball = player?.Ball;
        var size = Math.Clamp(ball is null ? smallBall : ball.transform.localScale.X, smallBall, bigBall);
        var aim = AimYaw(follow.position, player);
        var dt = Time.deltaTime;
        if (!ReferenceEquals(follow, _framed))
        {
            // A new racer (a new level): framed at once, as the camera snaps to it.
            _framed = follow;
            _size = size;
            _sizeVelocity = 0f;
            _yaw = aim;
        }
        else if (dt > 0f)
        {
            _size = SmoothDamp(_size, size, ref _sizeVelocity, sizeSmoothing, dt);
            var settle = (aim - _yaw) * (1f - MathF.Exp(-dt / headingSmoothing));
            _yaw += Math.Clamp(settle, -turnRate * dt, turnRate * dt);
        }
        var t = MathEx.Clamp01((_size - smallBall) / (bigBall - smallBall));
        var heading = MathEx.Euler(0f, _yaw, 0f);
        cam.offset = Vector3.Transform(new Vector3(0f, MathEx.Lerp(heightSmall, heightBig, t), -MathEx.Lerp(backSmall, backBig, t)), heading);
        cam.lookOffset = Vector3.Transform(new Vector3(0f, lookHeight + 0.3f * _size, MathEx.Lerp(aheadSmall, aheadBig, t)), heading);
    }

    /// <summary>
    /// The heading to the player's lane some way ahead, within <see cref="maxYaw"/> of the course;
    /// straight down the course on a road, on a ride and through the finish.
    /// </summary>
    private float AimYaw(Vector3 at, PlayerControler? player)
    {
        if (player is null || player.isBuildRoad || player.movePath || player.win || Guide() is not { } guide)
        {
            return 0f;
        }
        var toZ = MathF.Max(guide.ExitZ(at), at.Z + aimAhead) - at.Z;
        var yaw = MathF.Atan2(guide.LaneWorldX - at.X, toZ) * MathEx.Rad2Deg;
        return Math.Clamp(yaw, -maxYaw, maxYaw);
    }

    private CourseGuide? Guide()
    {
        var level = LevelManager.instance is { IsDestroyed: false } l && l.Engine == Engine ? l : null;
        if (!ReferenceEquals(level, _guideOf))
        {
            _guideOf = level;
            _guide = level?.GetComponent<CourseGuide>();
        }
        return _guide;
    }

    /// <summary>A critically damped spring on one number, frame-rate independent.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / MathF.Max(1e-4f, smoothTime);
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
