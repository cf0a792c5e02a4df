using System.Numerics;

namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// New 3-vectors made from an existing one: the named components set, increased, decreased or reset, the
/// vector projected to a 2-vector, or assembled as a 4-vector and handed back as its x and y. The argument
/// is never changed (vectors are values). Each verb also exists with <c>New</c> after it (<c>SetNewX</c>);
/// the two behave identically. A 2-vector argument gives its x to the first named component and its y to
/// the second: <c>SetXZ(src, v)</c> is (v.x, src.y, v.y).
/// </summary>
public static class KorVector3Ext
{
    /// <summary><paramref name="src"/> with X replaced.</summary>
    public static Vector3 SetX(this Vector3 src, float x) { src.X = x; return src; }
    /// <summary><paramref name="src"/> with Y replaced.</summary>
    public static Vector3 SetY(this Vector3 src, float y) { src.Y = y; return src; }
    /// <summary><paramref name="src"/> with Z replaced.</summary>
    public static Vector3 SetZ(this Vector3 src, float z) { src.Z = z; return src; }
    /// <summary><paramref name="src"/> with X and Y replaced.</summary>
    public static Vector3 SetXY(this Vector3 src, float x, float y) { src.X = x; src.Y = y; return src; }
    /// <summary><paramref name="src"/> with X and Y replaced. (x of <paramref name="value"/> to X, y to Y).</summary>
    public static Vector3 SetXY(this Vector3 src, Vector2 value) => SetXY(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with X and Z replaced.</summary>
    public static Vector3 SetXZ(this Vector3 src, float x, float z) { src.X = x; src.Z = z; return src; }
    /// <summary><paramref name="src"/> with X and Z replaced. (x of <paramref name="value"/> to X, y to Z).</summary>
    public static Vector3 SetXZ(this Vector3 src, Vector2 value) => SetXZ(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with Y and Z replaced.</summary>
    public static Vector3 SetYZ(this Vector3 src, float y, float z) { src.Y = y; src.Z = z; return src; }
    /// <summary><paramref name="src"/> with Y and Z replaced. (x of <paramref name="value"/> to Y, y to Z).</summary>
    public static Vector3 SetYZ(this Vector3 src, Vector2 value) => SetYZ(src, value.X, value.Y);

    /// <summary><paramref name="src"/> with X replaced.</summary>
    public static Vector3 SetNewX(this Vector3 src, float x) { src.X = x; return src; }
    /// <summary><paramref name="src"/> with Y replaced.</summary>
    public static Vector3 SetNewY(this Vector3 src, float y) { src.Y = y; return src; }
    /// <summary><paramref name="src"/> with Z replaced.</summary>
    public static Vector3 SetNewZ(this Vector3 src, float z) { src.Z = z; return src; }
    /// <summary><paramref name="src"/> with X and Y replaced.</summary>
    public static Vector3 SetNewXY(this Vector3 src, float x, float y) { src.X = x; src.Y = y; return src; }
    /// <summary><paramref name="src"/> with X and Y replaced. (x of <paramref name="value"/> to X, y to Y).</summary>
    public static Vector3 SetNewXY(this Vector3 src, Vector2 value) => SetNewXY(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with X and Z replaced.</summary>
    public static Vector3 SetNewXZ(this Vector3 src, float x, float z) { src.X = x; src.Z = z; return src; }
    /// <summary><paramref name="src"/> with X and Z replaced. (x of <paramref name="value"/> to X, y to Z).</summary>
    public static Vector3 SetNewXZ(this Vector3 src, Vector2 value) => SetNewXZ(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with Y and Z replaced.</summary>
    public static Vector3 SetNewYZ(this Vector3 src, float y, float z) { src.Y = y; src.Z = z; return src; }
    /// <summary><paramref name="src"/> with Y and Z replaced. (x of <paramref name="value"/> to Y, y to Z).</summary>
    public static Vector3 SetNewYZ(this Vector3 src, Vector2 value) => SetNewYZ(src, value.X, value.Y);

    /// <summary><paramref name="src"/> with the arguments added to X.</summary>
    public static Vector3 IncreaseX(this Vector3 src, float x) { src.X += x; return src; }
    /// <summary><paramref name="src"/> with the arguments added to Y.</summary>
    public static Vector3 IncreaseY(this Vector3 src, float y) { src.Y += y; return src; }
    /// <summary><paramref name="src"/> with the arguments added to Z.</summary>
    public static Vector3 IncreaseZ(this Vector3 src, float z) { src.Z += z; return src; }
    /// <summary><paramref name="src"/> with the arguments added to X and Y.</summary>
    public static Vector3 IncreaseXY(this Vector3 src, float x, float y) { src.X += x; src.Y += y; return src; }
    /// <summary><paramref name="src"/> with the arguments added to X and Y. (x of <paramref name="value"/> to X, y to Y).</summary>
    public static Vector3 IncreaseXY(this Vector3 src, Vector2 value) => IncreaseXY(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments added to X and Z.</summary>
    public static Vector3 IncreaseXZ(this Vector3 src, float x, float z) { src.X += x; src.Z += z; return src; }
    /// <summary><paramref name="src"/> with the arguments added to X and Z. (x of <paramref name="value"/> to X, y to Z).</summary>
    public static Vector3 IncreaseXZ(this Vector3 src, Vector2 value) => IncreaseXZ(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments added to Y and Z.</summary>
    public static Vector3 IncreaseYZ(this Vector3 src, float y, float z) { src.Y += y; src.Z += z; return src; }
    /// <summary><paramref name="src"/> with the arguments added to Y and Z. (x of <paramref name="value"/> to Y, y to Z).</summary>
    public static Vector3 IncreaseYZ(this Vector3 src, Vector2 value) => IncreaseYZ(src, value.X, value.Y);

    /// <summary><paramref name="src"/> with the arguments added to X.</summary>
    public static Vector3 IncreaseNewX(this Vector3 src, float x) { src.X += x; return src; }
    /// <summary><paramref name="src"/> with the arguments added to Y.</summary>
    public static Vector3 IncreaseNewY(this Vector3 src, float y) { src.Y += y; return src; }
    /// <summary><paramref name="src"/> with the arguments added to Z.</summary>
    public static Vector3 IncreaseNewZ(this Vector3 src, float z) { src.Z += z; return src; }
    /// <summary><paramref name="src"/> with the arguments added to X and Y.</summary>
    public static Vector3 IncreaseNewXY(this Vector3 src, float x, float y) { src.X += x; src.Y += y; return src; }
    /// <summary><paramref name="src"/> with the arguments added to X and Y. (x of <paramref name="value"/> to X, y to Y).</summary>
    public static Vector3 IncreaseNewXY(this Vector3 src, Vector2 value) => IncreaseNewXY(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments added to X and Z.</summary>
    public static Vector3 IncreaseNewXZ(this Vector3 src, float x, float z) { src.X += x; src.Z += z; return src; }
    /// <summary><paramref name="src"/> with the arguments added to X and Z. (x of <paramref name="value"/> to X, y to Z).</summary>
    public static Vector3 IncreaseNewXZ(this Vector3 src, Vector2 value) => IncreaseNewXZ(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments added to Y and Z.</summary>
    public static Vector3 IncreaseNewYZ(this Vector3 src, float y, float z) { src.Y += y; src.Z += z; return src; }
    /// <summary><paramref name="src"/> with the arguments added to Y and Z. (x of <paramref name="value"/> to Y, y to Z).</summary>
    public static Vector3 IncreaseNewYZ(this Vector3 src, Vector2 value) => IncreaseNewYZ(src, value.X, value.Y);

    /// <summary><paramref name="src"/> with the arguments subtracted from X.</summary>
    public static Vector3 DecreaseX(this Vector3 src, float x) { src.X -= x; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from Y.</summary>
    public static Vector3 DecreaseY(this Vector3 src, float y) { src.Y -= y; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from Z.</summary>
    public static Vector3 DecreaseZ(this Vector3 src, float z) { src.Z -= z; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Y.</summary>
    public static Vector3 DecreaseXY(this Vector3 src, float x, float y) { src.X -= x; src.Y -= y; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Y. (x of <paramref name="value"/> to X, y to Y).</summary>
    public static Vector3 DecreaseXY(this Vector3 src, Vector2 value) => DecreaseXY(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Z.</summary>
    public static Vector3 DecreaseXZ(this Vector3 src, float x, float z) { src.X -= x; src.Z -= z; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Z. (x of <paramref name="value"/> to X, y to Z).</summary>
    public static Vector3 DecreaseXZ(this Vector3 src, Vector2 value) => DecreaseXZ(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments subtracted from Y and Z.</summary>
    public static Vector3 DecreaseYZ(this Vector3 src, float y, float z) { src.Y -= y; src.Z -= z; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from Y and Z. (x of <paramref name="value"/> to Y, y to Z).</summary>
    public static Vector3 DecreaseYZ(this Vector3 src, Vector2 value) => DecreaseYZ(src, value.X, value.Y);

    /// <summary><paramref name="src"/> with the arguments subtracted from X.</summary>
    public static Vector3 DecreaseNewX(this Vector3 src, float x) { src.X -= x; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from Y.</summary>
    public static Vector3 DecreaseNewY(this Vector3 src, float y) { src.Y -= y; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from Z.</summary>
    public static Vector3 DecreaseNewZ(this Vector3 src, float z) { src.Z -= z; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Y.</summary>
    public static Vector3 DecreaseNewXY(this Vector3 src, float x, float y) { src.X -= x; src.Y -= y; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Y. (x of <paramref name="value"/> to X, y to Y).</summary>
    public static Vector3 DecreaseNewXY(this Vector3 src, Vector2 value) => DecreaseNewXY(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Z.</summary>
    public static Vector3 DecreaseNewXZ(this Vector3 src, float x, float z) { src.X -= x; src.Z -= z; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from X and Z. (x of <paramref name="value"/> to X, y to Z).</summary>
    public static Vector3 DecreaseNewXZ(this Vector3 src, Vector2 value) => DecreaseNewXZ(src, value.X, value.Y);
    /// <summary><paramref name="src"/> with the arguments subtracted from Y and Z.</summary>
    public static Vector3 DecreaseNewYZ(this Vector3 src, float y, float z) { src.Y -= y; src.Z -= z; return src; }
    /// <summary><paramref name="src"/> with the arguments subtracted from Y and Z. (x of <paramref name="value"/> to Y, y to Z).</summary>
    public static Vector3 DecreaseNewYZ(this Vector3 src, Vector2 value) => DecreaseNewYZ(src, value.X, value.Y);

    /// <summary><paramref name="src"/> with X set to 0.</summary>
    public static Vector3 ResetX(this Vector3 src) { src.X = 0f; return src; }
    /// <summary><paramref name="src"/> with Y set to 0.</summary>
    public static Vector3 ResetY(this Vector3 src) { src.Y = 0f; return src; }
    /// <summary><paramref name="src"/> with Z set to 0.</summary>
    public static Vector3 ResetZ(this Vector3 src) { src.Z = 0f; return src; }
    /// <summary><paramref name="src"/> with X and Y set to 0.</summary>
    public static Vector3 ResetXY(this Vector3 src) { src.X = 0f; src.Y = 0f; return src; }
    /// <summary><paramref name="src"/> with X and Z set to 0.</summary>
    public static Vector3 ResetXZ(this Vector3 src) { src.X = 0f; src.Z = 0f; return src; }
    /// <summary><paramref name="src"/> with Y and Z set to 0.</summary>
    public static Vector3 ResetYZ(this Vector3 src) { src.Y = 0f; src.Z = 0f; return src; }

    /// <summary><paramref name="src"/> with X set to 0.</summary>
    public static Vector3 ResetNewX(this Vector3 src) { src.X = 0f; return src; }
    /// <summary><paramref name="src"/> with Y set to 0.</summary>
    public static Vector3 ResetNewY(this Vector3 src) { src.Y = 0f; return src; }
    /// <summary><paramref name="src"/> with Z set to 0.</summary>
    public static Vector3 ResetNewZ(this Vector3 src) { src.Z = 0f; return src; }
    /// <summary><paramref name="src"/> with X and Y set to 0.</summary>
    public static Vector3 ResetNewXY(this Vector3 src) { src.X = 0f; src.Y = 0f; return src; }
    /// <summary><paramref name="src"/> with X and Z set to 0.</summary>
    public static Vector3 ResetNewXZ(this Vector3 src) { src.X = 0f; src.Z = 0f; return src; }
    /// <summary><paramref name="src"/> with Y and Z set to 0.</summary>
    public static Vector3 ResetNewYZ(this Vector3 src) { src.Y = 0f; src.Z = 0f; return src; }

    /// <summary>(x, y) of <paramref name="src"/>.</summary>
    public static Vector2 ToVector2XY(this Vector3 src) => new(src.X, src.Y);
    /// <summary>(x, y) of <paramref name="src"/>; the same as <see cref="ToVector2XY"/>.</summary>
    public static Vector2 XY(this Vector3 src) => new(src.X, src.Y);
    /// <summary>(x, z) of <paramref name="src"/>.</summary>
    public static Vector2 ToVector2XZ(this Vector3 src) => new(src.X, src.Z);
    /// <summary>(x, z) of <paramref name="src"/>; the same as <see cref="ToVector2XZ"/>.</summary>
    public static Vector2 XZ(this Vector3 src) => new(src.X, src.Z);
    /// <summary>(y, z) of <paramref name="src"/>.</summary>
    public static Vector2 ToVector2YZ(this Vector3 src) => new(src.Y, src.Z);
    /// <summary>(y, z) of <paramref name="src"/>; the same as <see cref="ToVector2YZ"/>.</summary>
    public static Vector2 YZ(this Vector3 src) => new(src.Y, src.Z);

    // The 4-vector family assembles (x, y, z, w) and returns it converted to a 2-vector, as the library
    // always has: only the assembled x and y come back. ToVector4Z therefore returns (src.x, src.y).

    /// <summary>(src.x, src.y): the assembled 4-vector (src, 0) as a 2-vector.</summary>
    public static Vector2 ToVector4(this Vector3 src) => ToVector4(src, 0f);

    /// <summary>(src.x, src.y): the assembled 4-vector (src, <paramref name="w"/>) as a 2-vector.</summary>
    public static Vector2 ToVector4(this Vector3 src, float w) => AsVector2(new Vector4(src, w));

    /// <summary>The 4-vector of <paramref name="src"/> with X replaced and w = 0, returned as its x and y.</summary>
    public static Vector2 ToVector4X(this Vector3 src, float x) => ToVector4X(src, x, 0f);
    /// <summary>The 4-vector of <paramref name="src"/> with X replaced and w given, returned as its x and y.</summary>
    public static Vector2 ToVector4X(this Vector3 src, float x, float w) { src.X = x; return AsVector2(new Vector4(src, w)); }
    /// <summary>The 4-vector of <paramref name="src"/> with Y replaced and w = 0, returned as its x and y.</summary>
    public static Vector2 ToVector4Y(this Vector3 src, float y) => ToVector4Y(src, y, 0f);
    /// <summary>The 4-vector of <paramref name="src"/> with Y replaced and w given, returned as its x and y.</summary>
    public static Vector2 ToVector4Y(this Vector3 src, float y, float w) { src.Y = y; return AsVector2(new Vector4(src, w)); }
    /// <summary>The 4-vector of <paramref name="src"/> with Z replaced and w = 0, returned as its x and y.</summary>
    public static Vector2 ToVector4Z(this Vector3 src, float z) => ToVector4Z(src, z, 0f);
    /// <summary>The 4-vector of <paramref name="src"/> with Z replaced and w given, returned as its x and y.</summary>
    public static Vector2 ToVector4Z(this Vector3 src, float z, float w) { src.Z = z; return AsVector2(new Vector4(src, w)); }
    /// <summary>The 4-vector of <paramref name="src"/> with X and Y replaced and w = 0, returned as its x and y.</summary>
    public static Vector2 ToVector4XY(this Vector3 src, float x, float y) => ToVector4XY(src, x, y, 0f);
    /// <summary>The 4-vector of <paramref name="src"/> with X and Y replaced and w given, returned as its x and y.</summary>
    public static Vector2 ToVector4XY(this Vector3 src, float x, float y, float w) { src.X = x; src.Y = y; return AsVector2(new Vector4(src, w)); }
    /// <summary>As the two-float form, with x of <paramref name="value"/> to X and y to Y; w = 0.</summary>
    public static Vector2 ToVector4XY(this Vector3 src, Vector2 value) => ToVector4XY(src, value.X, value.Y, 0f);
    /// <summary>As the two-float form, with x of <paramref name="value"/> to X and y to Y.</summary>
    public static Vector2 ToVector4XY(this Vector3 src, Vector2 value, float w) => ToVector4XY(src, value.X, value.Y, w);
    /// <summary>The 4-vector of <paramref name="src"/> with X and Z replaced and w = 0, returned as its x and y.</summary>
    public static Vector2 ToVector4XZ(this Vector3 src, float x, float z) => ToVector4XZ(src, x, z, 0f);
    /// <summary>The 4-vector of <paramref name="src"/> with X and Z replaced and w given, returned as its x and y.</summary>
    public static Vector2 ToVector4XZ(this Vector3 src, float x, float z, float w) { src.X = x; src.Z = z; return AsVector2(new Vector4(src, w)); }
    /// <summary>As the two-float form, with x of <paramref name="value"/> to X and y to Z; w = 0.</summary>
    public static Vector2 ToVector4XZ(this Vector3 src, Vector2 value) => ToVector4XZ(src, value.X, value.Y, 0f);
    /// <summary>As the two-float form, with x of <paramref name="value"/> to X and y to Z.</summary>
    public static Vector2 ToVector4XZ(this Vector3 src, Vector2 value, float w) => ToVector4XZ(src, value.X, value.Y, w);
    /// <summary>The 4-vector of <paramref name="src"/> with Y and Z replaced and w = 0, returned as its x and y.</summary>
    public static Vector2 ToVector4YZ(this Vector3 src, float y, float z) => ToVector4YZ(src, y, z, 0f);
    /// <summary>The 4-vector of <paramref name="src"/> with Y and Z replaced and w given, returned as its x and y.</summary>
    public static Vector2 ToVector4YZ(this Vector3 src, float y, float z, float w) { src.Y = y; src.Z = z; return AsVector2(new Vector4(src, w)); }
    /// <summary>As the two-float form, with x of <paramref name="value"/> to Y and y to Z; w = 0.</summary>
    public static Vector2 ToVector4YZ(this Vector3 src, Vector2 value) => ToVector4YZ(src, value.X, value.Y, 0f);
    /// <summary>As the two-float form, with x of <paramref name="value"/> to Y and y to Z.</summary>
    public static Vector2 ToVector4YZ(this Vector3 src, Vector2 value, float w) => ToVector4YZ(src, value.X, value.Y, w);

    private static Vector2 AsVector2(Vector4 v) => new(v.X, v.Y);
}
