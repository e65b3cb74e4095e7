/*
 * Keeps a box's full size and passes the shape half of it, scaled per axis: a size of 2 at scale 3
 * gives 3.
 */
using System.Numerics;

namespace Windlark.Engine;

/// <summary>An oriented box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override void BuildShape(ColliderShape shape, Vector3 scale) => shape.SetBox(_size * scale * 0.5f);
}
