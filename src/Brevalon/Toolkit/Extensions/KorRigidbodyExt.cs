using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Launching, stopping and locking rigid bodies.</summary>
public static class KorRigidbodyExt
{
    /// <summary>
    /// Launches <paramref name="body"/> so that it flies ballistically to <paramref name="target"/> at an
    /// elevation of <paramref name="angle"/> degrees: along (dx, d·tan a, dz) normalised, where d is the
    /// horizontal distance, at the speed that brings a body under the physics gravity through the target,
    /// added as a velocity change (mass ignored, at once).
    /// </summary>
    /// <remarks>
    /// The speed is √(g·d² / (2·cos²a·(d·tan a − h))) for a height difference h: on level ground that is the
    /// familiar √(d·g / sin 2a). (Adding h / tan a to the distance instead, as a rougher form does, throws
    /// short of a higher target and past a lower one.)
    /// </remarks>
    /// <returns>
    /// True when the body was launched. A throw that has no answer (an angle of 0, of 90 degrees or more, or
    /// below 0; a target straight above or below; a target on or above the line of the throw, which no speed
    /// reaches at that angle) is refused with a warning and leaves the body as it was, rather than giving
    /// the physics a speed that is not a number.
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
        float cos = MathF.Cos(a);
        dir.Y = dist * tan;
        float g = Physics.Gravity.Length();
        float rise = dist * tan - h;
        float square = g * dist * dist / (2f * cos * cos * rise);
        if (!(angle > 0f && angle < 90f) || !(dist > 1e-6f) || !(rise > 0f) || !float.IsFinite(square) || !float.IsFinite(dir.Y))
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
