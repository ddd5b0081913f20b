using System.Numerics;

namespace Kiln.Mathematics;

/// <summary>
/// Euler angles in degrees. A rotation is applied roll (Z) first, then pitch (X), then yaw (Y), so
/// yaw turns a forward-facing object around the world's up axis.
/// </summary>
public static class Euler
{
    private const float DEG_TO_RAD = MathF.PI / 180f;
    private const float RAD_TO_DEG = 180f / MathF.PI;

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DEG_TO_RAD, degrees.X * DEG_TO_RAD, degrees.Z * DEG_TO_RAD);

    public static Quaternion ToRotation(float x, float y, float z) => ToRotation(new Vector3(x, y, z));

    /// <summary>The angles of a rotation, each normalised to [0, 360).</summary>
    public static Vector3 FromRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rows of the rotation matrix that the yaw-pitch-roll order produces.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch;
        float yaw;
        float roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Looking straight up or down: roll and yaw turn about the same axis; put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Normalise(pitch * RAD_TO_DEG), Normalise(yaw * RAD_TO_DEG), Normalise(roll * RAD_TO_DEG));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Normalise(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // Rounding can give back exactly 360 for tiny negative inputs.
        if (a >= 360f)
        {
            a -= 360f;
        }
        // Values within a hair of a whole degree come out whole; float noise from the trigonometry
        // would otherwise show 179.99998 where an author wrote 180.
        float whole = MathF.Round(a);
        if (MathF.Abs(a - whole) < 1e-4f)
        {
            a = whole >= 360f ? 0f : whole;
        }
        return a;
    }
}
