namespace Marquee.Platform.Physics;

/// <summary>
/// Which pairs of layers collide (and meet in triggers). Every pair collides until told otherwise;
/// the matrix is symmetric. One per world (3D and 2D keep their own). Main thread only.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly int[] _collides = new int[LayerMask.LayerCount];

    public CollisionMatrix() => Array.Fill(_collides, -1);

    /// <summary>Bumped on every change, so worlds know to re-test their pairs.</summary>
    internal int Version { get; private set; }

    public bool Collides(int layerA, int layerB) => (_collides[layerA & 31] & (1 << (layerB & 31))) != 0;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, LayerMask.LayerCount);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, LayerMask.LayerCount);
        Set(layerA, layerB, !ignore);
        Set(layerB, layerA, !ignore);
        Version++;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collides(layerA, layerB);

    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => _collides[layer & 31];

    public void Reset()
    {
        Array.Fill(_collides, -1);
        Version++;
    }

    private void Set(int a, int b, bool collides)
    {
        if (collides)
        {
            _collides[a] |= 1 << b;
        }
        else
        {
            _collides[a] &= ~(1 << b);
        }
    }
}
