using System.Numerics;

namespace Brevalon.Engine;

/// <summary>One point of a collision contact, in world space.</summary>
/// <param name="Point">Where the two surfaces meet (midway between the touching points of both).</param>
/// <param name="Normal">Unit normal pointing away from the other collider, towards the one receiving the callback.</param>
/// <param name="Separation">Distance between the surfaces along the normal; negative while they interpenetrate.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
