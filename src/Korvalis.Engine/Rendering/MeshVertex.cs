using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Rendering;

/// <summary>A vertex of a mesh command: position in the pass's units, texture coordinate from 0 to 1, colour.</summary>
public record struct MeshVertex(Vector2 Position, Vector2 TexCoord, Color Color);
