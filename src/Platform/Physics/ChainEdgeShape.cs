using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace PocketPutt.Platform.Physics;

/// <summary>
/// One segment of an edge chain, standing alone with its neighbours as ghost vertices. Aether
/// evaluates a chain's contacts and ray casts through static scratch edges, so worlds on two
/// threads would overwrite each other's; a chain of these plays out the same collisions (the same
/// edge data reaches the same edge routines) with nothing shared. Its box leaves out the skin
/// radius, as a chain child's does, so the broad phase pairs and orders proxies as before.
/// </summary>
internal sealed class ChainEdgeShape : EdgeShape
{
    public ChainEdgeShape(AVector2 start, AVector2 end)
        : base(start, end)
    {
    }

    public override void ComputeAABB(out AABB aabb, ref ATransform transform, int childIndex)
    {
        var v1 = ATransform.Multiply(Vertex1, ref transform);
        var v2 = ATransform.Multiply(Vertex2, ref transform);
        AVector2.Min(ref v1, ref v2, out aabb.LowerBound);
        AVector2.Max(ref v1, ref v2, out aabb.UpperBound);
    }

    public override Shape Clone()
    {
        var clone = new ChainEdgeShape(Vertex1, Vertex2)
        {
            Vertex0 = Vertex0,
            Vertex3 = Vertex3,
            HasVertex0 = HasVertex0,
            HasVertex3 = HasVertex3,
            Density = Density,
        };
        clone.MassData = MassData;
        return clone;
    }

    /// <summary>Adds one edge per segment of the chain through <paramref name="vertices"/>, as a chain shape would split it.</summary>
    public static void AddChain(List<Shape> shapes, IReadOnlyList<AVector2> vertices, bool loop)
    {
        // A loop runs on through a copy of its first corner and sees its last corner before the first.
        var count = loop ? vertices.Count + 1 : vertices.Count;
        AVector2 At(int i) => vertices[i % vertices.Count];
        for (var i = 0; i + 1 < count; i++)
        {
            var edge = new ChainEdgeShape(At(i), At(i + 1));
            if (i > 0)
            {
                edge.Vertex0 = At(i - 1);
                edge.HasVertex0 = true;
            }
            else if (loop)
            {
                edge.Vertex0 = vertices[^1];
                edge.HasVertex0 = true;
            }

            if (i + 2 < count)
            {
                edge.Vertex3 = At(i + 2);
                edge.HasVertex3 = true;
            }
            else if (loop)
            {
                edge.Vertex3 = vertices[1];
                edge.HasVertex3 = true;
            }

            shapes.Add(edge);
        }
    }
}
