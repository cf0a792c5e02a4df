using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Launching, stopping and locking rigid bodies.</summary>
public static class KorRigidbodyExt
{
    /// <summary>
    /// Launches <paramref name="body"/> so that it flies ballistically to <paramref name="target"/> at an
    /// elevation of <paramref name="angle"/> degrees: the launch speed follows from the horizontal distance,
    /// the height difference and the length of the physics gravity, and is added as a velocity change (mass
    /// ignored, at once).
    /// </summary>
    /// <returns>
    /// True when the body was launched. A throw that has no answer (an angle of 0 or 90 degrees or beyond, a
    /// target straight above or below, or one too high to reach at that angle) is refused with a warning and
    /// leaves the body as it was, rather than giving the physics a speed that is not a number.
    /// </returns>
    public static bool ThrowAt(this Rigidbody body, Vector3 target, float angle)
    {
        ArgumentNullException.ThrowIfNull(body);
        var p = body.Position;
        float h = target.Y - p.Y;
        var dir = new Vector3(target.X - p.X, 0f, target.Z - p.Z);
        float dist = dir.Length();
        float a = angle * 0.017453292f;
        float tan = MathF.Tan(a);
        float sin2 = MathF.Sin(2f * a);
        dir.Y = dist * tan;
        dist += h / tan;
        float g = Physics.Gravity.Length();
        float square = dist * g / sin2;
        if (!(sin2 > 1e-6f) || !(dir.LengthSquared() > 1e-12f) || !(square >= 0f) || !float.IsFinite(square) || !float.IsFinite(dir.Y))
        {
            Log.Warning($"ThrowAt: '{body.SceneObject.GetPath()}' cannot reach {target} at {angle} degrees; it is not thrown.", body);
            return false;
        }
        body.AddForce(MathF.Sqrt(square) * Vector3.Normalize(dir), ForceMode.VelocityChange);
        return true;
    }

    /// <summary>Velocity and angular velocity to zero.</summary>
    public static void ResetVelocity(this Rigidbody rigidbody)
    {
        ArgumentNullException.ThrowIfNull(rigidbody);
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Freezes every position and rotation axis (<see cref="RigidbodyConstraints.FreezeAll"/>, the value 126).</summary>
    public static void Lock(this Rigidbody rigidbody)
    {
        ArgumentNullException.ThrowIfNull(rigidbody);
        rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
    }
}
