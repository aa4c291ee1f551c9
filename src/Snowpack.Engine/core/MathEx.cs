using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Snowpack.Platform;

/// <summary>Angles in degrees, Euler order Z then X then Y, left-handed +Y up, +Z forward.</summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) => YawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>
    /// The same rotation as <see cref="Quaternion.CreateFromYawPitchRoll"/>, with scalar sines:
    /// the library's vectorised form went through a slow generic path on every call, and pig
    /// legs, poses and name tags build a few hundred of these a frame.
    /// </summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = MathF.SinCos(roll * 0.5f);
        var (sp, cp) = MathF.SinCos(pitch * 0.5f);
        var (sy, cy) = MathF.SinCos(yaw * 0.5f);
        return FromHalfAngles(sy, cy, sp, cp, sr, cr);
    }

    /// <summary>
    /// The yaw-pitch-roll rotation from the sines and cosines of its half angles; for callers that
    /// know some of them without working them out (a facing along the ground: no pitch or roll).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion FromHalfAngles(float sy, float cy, float sp, float cp, float sr, float cr) => new(
        cy * sp * cr + sy * cp * sr,
        sy * cp * cr - cy * sp * sr,
        cy * cp * sr - sy * sp * cr,
        cy * cp * cr + sy * sp * sr);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in [0, 360) that <see cref="Euler(float,float,float)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz (applied Z, then X, then Y).
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        return d >= 359.9995f ? 0f : d;
    }

    /// <summary>Signed angle in (-180, 180].</summary>
    public static float WrapSigned(float degrees)
    {
        var d = Wrap360(degrees);
        return d > 180f ? d - 360f : d;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>The same value to the bit (a kept result still holds only for the very same input; -0 and 0 differ, a NaN equals itself).</summary>
    public static bool SameBits(Vector3 a, Vector3 b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();

    /// <summary>The same rotation to the bit (see the <see cref="Vector3"/> overload).</summary>
    public static bool SameBits(Quaternion a, Quaternion b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Rotation that looks along <paramref name="forward"/> with +Y up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        forward = Vector3.Normalize(forward);
        var yaw = MathF.Atan2(forward.X, forward.Z);
        if (BitConverter.SingleToInt32Bits(forward.Y) == 0)
        {
            // Along the ground (y exactly +0): the pitch is -0 and the roll 0, whose sines and
            // cosines are known, signs of zero included; walkers turn this way every frame.
            var (sy, cy) = MathF.SinCos(yaw * 0.5f);
            return FromHalfAngles(sy, cy, -0f, 1f, 0f, 1f);
        }
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return YawPitchRoll(yaw, pitch, 0f);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var cos = HalfCos(from, to);
        // A turn that surely fits in the step ends on `to` whatever its exact angle: the racers
        // finish most turns within a frame, so the arc cosine is worked out only near the limit.
        if (SurelyWithin(cos, maxDegrees))
        {
            return to;
        }
        var angle = AngleOf(cos);
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return to;
        }
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    public static float Angle(Quaternion a, Quaternion b) => AngleOf(HalfCos(a, b));

    /// <summary>The cosine of half the angle between two rotations, as <see cref="Angle"/> takes it.</summary>
    private static float HalfCos(Quaternion a, Quaternion b) =>
        MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);

    private static float AngleOf(float halfCos) => 2f * MathF.Acos(halfCos) * Rad2Deg;

    /// <summary>
    /// Whether <see cref="AngleOf"/> of <paramref name="halfCos"/> is at most
    /// <paramref name="maxDegrees"/>, proved without the arc cosine: for a half angle h,
    /// h &lt;= 2 tan(h / 2) = 2 sqrt((1 - c) / (1 + c)), and the float angle is within a few
    /// units in the last place of the true one, well inside the 1e-5 kept aside. False near
    /// the limit, for NaN and for a limit that is not above zero: the caller works it out then.
    /// </summary>
    internal static bool SurelyWithin(float halfCos, float maxDegrees)
    {
        if (!(maxDegrees > 0f))
        {
            return false;
        }
        const double Bound = 4.0 * 180.0 / Math.PI;
        double c = halfCos;
        double m = maxDegrees;
        return Bound * Bound * (1.0 - c) <= m * m * (1.0 - 2e-5) * (1.0 + c);
    }

    /// <summary>Critically damped spring towards a target, frame-rate independent.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
