using System.Numerics;

namespace Korvalis.Boot;

/// <summary>Where a predicted path ends: back at the bar's height (<paramref name="Landed"/>), or where it was given up.</summary>
/// <param name="Hits">Breakable bricks the path meets on the way.</param>
/// <param name="Length">How far the ball runs to get there.</param>
/// <param name="At">The ball's centre at the end.</param>
/// <param name="Direction">The ball's direction at the end.</param>
internal readonly record struct ShotEnd(bool Landed, int Hits, float Length, Vector2 At, Vector2 Direction)
{
    /// <summary>The ball's place on the bar, from the bar's centre, that sent it on this path.</summary>
    public float Offset { get; init; }

    public bool Hit => Hits > 0;

    /// <summary>Breakable bricks met per unit of path: how fast the shot breaks bricks.</summary>
    public float Rate => Hits / MathF.Max(Length, 0.1f);
}
