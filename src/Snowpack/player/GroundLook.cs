namespace Snowpack;

/// <summary>The facing along a direction on the ground, for the racers that turn every frame.</summary>
internal static class GroundLook
{
    /// <summary>
    /// <see cref="MathEx.LookRotation"/> of a direction with no height (y exactly +0), bit for
    /// bit: its pitch and roll are zero, so only the yaw's sine and cosine are worked out.
    /// </summary>
    public static Quaternion Of(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        forward = Vector3.Normalize(forward);
        var yaw = MathF.Atan2(forward.X, forward.Z);
        // What the sines and cosines of a -0 pitch and a 0 roll come to, signs of zero included.
        const float sr = 0f, cr = 1f, sp = -0f, cp = 1f;
        var (sy, cy) = MathF.SinCos(yaw * 0.5f);
        return MathEx.FromHalfAngles(sy, cy, sp, cp, sr, cr);
    }
}
