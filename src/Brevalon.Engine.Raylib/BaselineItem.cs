using System.Numerics;

namespace Brevalon.Engine.Raylib;

/// <summary>One mesh draw of <see cref="BareLoopBaseline"/>: a primitive at an engine world matrix in a colour.</summary>
public readonly record struct BaselineItem(PrimitiveType Primitive, Matrix4x4 World, Color Color);
