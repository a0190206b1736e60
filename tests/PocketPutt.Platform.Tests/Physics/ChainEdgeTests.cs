/*
 * Builds the same corners twice, as one Aether ChainShape and as the separate edges that
 * ChainEdgeShape.AddChain puts in a list, and compares them child by child. Corners, ghost
 * vertices, radius, bounding box and ray hits must all agree. Comparisons are exact, with no
 * tolerance, because a tiny difference would already change how a ball bounces.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using PocketPutt.Platform.Physics;
using Xunit;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace PocketPutt.Platform.Tests.Physics;

/// <summary>Our split edges carry exactly what Aether's chain hands its contacts, so walls collide bit for bit as before.</summary>
public sealed class ChainEdgeTests
{
    /// <summary>
    /// An open chain of n corners has n - 1 edges and a loop has n, the last one closing it. Open 2
    /// is a lone edge with no neighbours; loop 3 is the smallest closed shape.
    /// </summary>
    public static TheoryData<bool, int> Chains => new()
    {
        { false, 2 },
        { false, 5 },
        { true, 3 },
        { true, 6 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void EachEdgeMatchesTheChainChildItStandsFor(bool loop, int corners)
    {
        var vertices = new AVertices(corners);
        for (var i = 0; i < corners; i++)
        {
            // Uneven corners, so a ghost vertex taken from the wrong neighbour shows.
            vertices.Add(new AVector2((i * 1.7f) - 2.3f, (i % 2 * 1.1f) + (i * i * 0.13f)));
        }

        var chain = new ChainShape(vertices, loop);
        var edges = new List<Shape>();
        ChainEdgeShape.AddChain(edges, vertices, loop);
        Assert.Equal(chain.ChildCount, edges.Count);

        // Moved and turned, so boxes and ray hits have to go through the transform.
        var xf = new ATransform(new AVector2(0.37f, -1.9f), 0.61f);
        var ray = new RayCastInput { Point1 = new AVector2(-0.4f, -6f), Point2 = new AVector2(0.9f, 7f), MaxFraction = 1f };
        for (var i = 0; i < edges.Count; i++)
        {
            var want = chain.GetChildEdge(i);
            // The clone is held to the same checks, since a copy could lose its type or its ghost
            // vertices.
            foreach (var got in new[] { (EdgeShape)edges[i], (EdgeShape)edges[i].Clone() })
            {
                Assert.IsType<ChainEdgeShape>(got);
                Assert.Equal((want.Vertex0, want.Vertex1, want.Vertex2, want.Vertex3), (got.Vertex0, got.Vertex1, got.Vertex2, got.Vertex3));
                Assert.Equal((want.HasVertex0, want.HasVertex3, want.Radius), (got.HasVertex0, got.HasVertex3, got.Radius));

                chain.ComputeAABB(out var chainBox, ref xf, i);
                got.ComputeAABB(out var edgeBox, ref xf, 0);
                Assert.Equal((chainBox.LowerBound, chainBox.UpperBound), (edgeBox.LowerBound, edgeBox.UpperBound));

                var chainHit = chain.RayCast(out var chainOut, ref ray, ref xf, i);
                // Each edge is a shape of its own with the single child 0, where the chain takes
                // i.
                var edgeHit = got.RayCast(out var edgeOut, ref ray, ref xf, 0);
                Assert.Equal((chainHit, chainOut.Fraction, chainOut.Normal), (edgeHit, edgeOut.Fraction, edgeOut.Normal));
            }
        }
    }
}
