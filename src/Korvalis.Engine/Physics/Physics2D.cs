using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>
/// Which layers collide with which. Every pair of layers (0 to 31) collides until
/// <see cref="IgnoreLayerCollision"/> says otherwise; the matrix goes back to that at teardown.
/// The physics step reads the matrix as it is, so a change holds from the next step on.
/// </summary>
public static class Physics2D
{
    public const int LayerCount = 32;

    /// <summary>Each layer's mask of the layers it collides with, one set per runtime.</summary>
    private static uint[] Masks => Runtime.Current.State<LayerMasks>().Masks;

    /// <summary>Stops (or restarts) contacts between objects of the two layers; a layer may be paired with itself.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            Masks[layer1] &= ~(1u << layer2);
            Masks[layer2] &= ~(1u << layer1);
        }
        else
        {
            Masks[layer1] |= 1u << layer2;
            Masks[layer2] |= 1u << layer1;
        }
    }

    /// <summary>
    /// Where a circle of <paramref name="radius"/> moving from <paramref name="from"/> by
    /// <paramref name="delta"/> first touches an upright box, by the same test the step uses:
    /// the fraction <paramref name="t"/> of <paramref name="delta"/> (0 to 1) and the box's outward normal there.
    /// </summary>
    public static bool CircleCastBox(Vector2 from, Vector2 delta, float radius, Vector2 center, Vector2 half, out float t, out Vector2 normal)
    {
        var box = new Obstacle { Center = center, Axis = Vector2.UnitX, Half = half, Min = center - half, Max = center + half };
        return Sweep.Cast(from, delta, radius, box, out t, out normal);
    }

    /// <summary>Whether contacts between the two layers are ignored.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (Masks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The layers that objects of <paramref name="layer"/> collide with, one bit per layer.</summary>
    internal static uint CollisionMask(int layer) => Masks[layer];

    internal static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    private static uint[] NewMasks()
    {
        var masks = new uint[LayerCount];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }

    private sealed class LayerMasks
    {
        public readonly uint[] Masks = NewMasks();
    }
}
