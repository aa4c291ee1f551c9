namespace Snowpack;

/// <summary>
/// Where the racer of a recorded race was at each moment of it, from the tap: its own racer
/// driven by the recording's input through its own copy of the course, in a game of its own on a
/// worker thread, so nothing of it can touch the race being played.
/// </summary>
public sealed class GhostTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _racer;
    private readonly Quaternion[] _turn;
    private readonly Vector3[] _ball;
    private readonly float[] _ballScale;

    private GhostTrack(float[] times, Vector3[] racer, Quaternion[] turn, Vector3[] ball, float[] ballScale, float raceSeconds)
    {
        _times = times;
        _racer = racer;
        _turn = turn;
        _ball = ball;
        _ballScale = ballScale;
        RaceSeconds = raceSeconds;
    }

    /// <summary>The recorded race's time, from the tap to the finish.</summary>
    public float RaceSeconds { get; }

    public int Count => _times.Length;

    /// <summary>
    /// Plays <paramref name="recording"/> in a scratch game built from <paramref name="contentDir"/>
    /// and keeps its racer's pose every frame. Null when it cannot be played here (its content
    /// changed) or <paramref name="cancel"/> asked to stop. Runs on any thread: the game it makes is
    /// that thread's own.
    /// </summary>
    public static GhostTrack? Compute(RaceRecording recording, string contentDir, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(contentDir);
        var dir = Path.Combine(Path.GetTempPath(), $"snowpack-ghost-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, KeyValueStore.FileName), recording.Store);
            using var game = HeadlessGame.Start(dir, seed: 1, adsMode: AdSimulationModes.ModeName(recording.Ads), contentDir: contentDir, record: false);
            var driver = ReplayDriver.Attach(game.Engine, recording, output: null, exitWhenDone: false);
            var capacity = Math.Max(16, recording.Frames.Length - Math.Max(0, recording.StartFrame) + 1);
            var times = new List<float>(capacity);
            var racer = new List<Vector3>(capacity);
            var turn = new List<Quaternion>(capacity);
            var ball = new List<Vector3>(capacity);
            var ballScale = new List<float>(capacity);
            var limit = recording.Frames.Length + 60 * 60;
            for (var frame = 0; frame < limit && !driver.Done && !cancel.IsCancellationRequested; frame++)
            {
                game.Frame();
                if (driver.RaceTime is not { } t || PlayerControler.ins is not { } player)
                {
                    continue;
                }
                times.Add((float)t);
                racer.Add(player.transform.position);
                turn.Add(player.transform.rotation);
                var b = player.modelTransform;
                ball.Add(b?.position ?? player.transform.position);
                ballScale.Add(b?.lossyScale.X ?? 0f);
                if (driver.RaceSeconds is not null)
                {
                    break;
                }
            }
            if (cancel.IsCancellationRequested || times.Count == 0 || driver.RaceSeconds is not { } seconds)
            {
                return null;
            }
            return new GhostTrack(times.ToArray(), racer.ToArray(), turn.ToArray(), ball.ToArray(), ballScale.ToArray(), (float)seconds);
        }
        catch (ReplayException)
        {
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A scratch folder in the temp directory; the system clears it.
            }
        }
    }

    /// <summary>The pose <paramref name="seconds"/> after the tap, between the two frames around it; the last one after the end.</summary>
    public void Pose(double seconds, out Vector3 racer, out Quaternion turn, out Vector3 ball, out float ballScale)
    {
        var t = (float)seconds;
        var i = Array.BinarySearch(_times, t);
        if (i < 0)
        {
            i = ~i;
        }
        if (i <= 0)
        {
            (racer, turn, ball, ballScale) = (_racer[0], _turn[0], _ball[0], _ballScale[0]);
            return;
        }
        if (i >= _times.Length)
        {
            var last = _times.Length - 1;
            (racer, turn, ball, ballScale) = (_racer[last], _turn[last], _ball[last], _ballScale[last]);
            return;
        }
        var span = _times[i] - _times[i - 1];
        var k = span > 0f ? Math.Clamp((t - _times[i - 1]) / span, 0f, 1f) : 1f;
        racer = Vector3.Lerp(_racer[i - 1], _racer[i], k);
        turn = Quaternion.Slerp(_turn[i - 1], _turn[i], k);
        ball = Vector3.Lerp(_ball[i - 1], _ball[i], k);
        ballScale = _ballScale[i - 1] + (_ballScale[i] - _ballScale[i - 1]) * k;
    }
}
