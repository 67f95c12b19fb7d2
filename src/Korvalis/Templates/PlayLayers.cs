using Korvalis.Engine.Physics;

namespace Korvalis.Templates;

/// <summary>The physics layers of play: balls bounce off bricks but never off each other.</summary>
public static class PlayLayers
{
    public const int Ball = 8;
    public const int Brick = 9;
    public const int Effect = 10;

    /// <summary>Sets the layer filter of the Game scene.</summary>
    public static void Configure() => Physics2D.IgnoreLayerCollision(Ball, Ball, ignore: true);
}
