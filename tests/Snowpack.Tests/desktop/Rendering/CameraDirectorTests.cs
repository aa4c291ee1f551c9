/*
 * Checks how CameraDirector turns a series of shots into camera motion. The first Update takes its
 * shot unchanged; later ones ease towards the shot given, at a pace set by the frame time. A very
 * distant shot, a call to Cut or a smooth time of zero skips the easing. Each test therefore sends
 * Start first, to have a place to move from.
 */
using System.Numerics;
using Snowpack.Desktop.Rendering;

namespace Snowpack.Tests.Desktop.Rendering;

public sealed class CameraDirectorTests
{
    private static readonly CameraShot Start = new(new Vector3(0f, 5f, -8f), Vector3.Zero, FieldOfView: 60f);

    /// <summary>Follows a shot that stands still at <paramref name="fps"/> for one second.</summary>
    private static CameraDirector FollowFor(CameraShot from, CameraShot to, int fps, float seconds = 1f)
    {
        // The first update only places the camera on the starting shot, so the motion itself takes
        // exactly the number of frames looped below.
        var director = new CameraDirector();
        director.Update(from, 1f / fps);
        // Rounds because a product such as 1/6 x 60 may fall just short of 10 in floating point,
        // and a plain cast would then lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds * fps); i++)
        {
            director.Update(to, 1f / fps);
        }
        return director;
    }

    [Fact]
    public void The_first_shot_is_taken_as_it_is()
    {
        var director = new CameraDirector();

        director.Update(Start with { FieldOfView = 45f }, 1f / 60f);

        Assert.Equal(Start.Position, director.Position);
        Assert.Equal(Start.LookAt, director.LookAt);
        Assert.Equal(45f, director.FieldOfView);
    }

    [Fact]
    public void A_shot_that_moves_is_followed_smoothly_and_reached_without_overshoot()
    {
        var to = Start with { Position = Start.Position + new Vector3(4f, 0f, 0f), LookAt = new Vector3(4f, 0f, 0f) };
        var director = new CameraDirector();
        director.Update(Start, 1f / 60f);

        director.Update(to, 1f / 60f);
        var firstStep = director.Position.X;
        var xs = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            director.Update(to, 1f / 60f);
            xs.Add(director.Position.X);
        }

        // After one frame the camera must have moved, yet covered no more than half of the 4
        // units: neither stuck nor jumping.
        Assert.InRange(firstStep, 0.001f, 2f);
        // Pairs each position with the next one, so any step backwards fails, with a tolerance for
        // rounding.
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second >= pair.First - 1e-5f, $"went back from {pair.First} to {pair.Second}"));
        Assert.All(xs, x => Assert.True(x <= 4f + 1e-4f, $"overshot to {x}"));
        Assert.True(MathF.Abs(xs[^1] - 4f) < 0.01f, $"ended at {xs[^1]}");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_motion_is_the_same_at_any_frame_rate(int fps)
    {
        var to = Start with { Position = Start.Position + new Vector3(0f, 0f, 10f), LookAt = new Vector3(0f, 0f, 10f) };

        // A sixth of a second is a whole number of frames at each rate.
        var atSixty = FollowFor(Start, to, 60, seconds: 1f / 6f);
        var other = FollowFor(Start, to, fps, seconds: 1f / 6f);

        Assert.True(Vector3.Distance(atSixty.Position, other.Position) < 0.1f, $"60 fps at {atSixty.Position}, {fps} fps at {other.Position}");
        // Two cameras that never moved, or had both arrived, would also agree. On the way from z
        // -8 to 2, this one must be between -6 and 1.5.
        Assert.True(other.Position.Z > Start.Position.Z + 2f && other.Position.Z < to.Position.Z - 0.5f, $"at {other.Position}: not part way");
    }

    [Theory]
    [InlineData(61f, true)]
    [InlineData(59f, false)]
    public void A_shot_far_away_is_a_cut_and_a_near_one_is_followed(float away, bool cut)
    {
        // 59 and 61 bracket the distance at which following turns into a cut.
        var to = Start with { Position = Start.Position + new Vector3(away, 0f, 0f) };
        var director = new CameraDirector();
        director.Update(Start, 1f / 60f);

        director.Update(to, 1f / 60f);

        // Only a cut lands exactly on the shot after one frame; a followed shot is still on its
        // way.
        Assert.Equal(cut, director.Position == to.Position);
    }

    [Fact]
    public void After_a_cut_or_with_no_smoothing_the_camera_is_on_the_shot_at_once()
    {
        var to = Start with { Position = Start.Position + new Vector3(3f, 1f, 0f), LookAt = new Vector3(1f, 0f, 2f) };
        var director = new CameraDirector();
        director.Update(Start, 1f / 60f);

        // The shot is only about 3.2 away, so without this call the next update would ease towards
        // it.
        director.Cut();
        director.Update(to, 1f / 60f);
        Assert.Equal(to.Position, director.Position);

        // Moves 2 further with no cut pending, so only the zero smooth time can explain an
        // immediate arrival.
        var unsmoothed = to with { Position = to.Position + new Vector3(0f, 0f, 2f), SmoothTime = 0f };
        director.Update(unsmoothed, 1f / 60f);
        Assert.Equal(unsmoothed.Position, director.Position);
        Assert.Equal(unsmoothed.LookAt, director.LookAt);
    }

    [Fact]
    public void The_field_of_view_eases_to_the_shot_s()
    {
        // Six frames into the change from 60 to 80 degrees the view must be strictly between the
        // two; the loop below then gives it a further second to settle.
        var director = FollowFor(Start, Start with { FieldOfView = 80f }, 60, seconds: 0.1f);
        var partWay = director.FieldOfView;
        for (var i = 0; i < 60; i++)
        {
            director.Update(Start with { FieldOfView = 80f }, 1f / 60f);
        }

        Assert.InRange(partWay, 61f, 79f);
        Assert.True(MathF.Abs(director.FieldOfView - 80f) < 0.01f, $"at {director.FieldOfView}");
    }
}
