/*
 * Checks how StaticBatcher merges static renderers into one group per material, with vertices
 * stored in world space. Two tests build a Bench, whose Step runs an engine frame, collects the
 * renderers with SceneWalk and hands them to Batcher.Update; groups and counters are read only
 * after that sequence. One of them compares the first build with the source pieces, the other
 * makes a single change and follows members and rebuild counts over the next frames. The last test
 * drives the walk and the batcher directly to check splitting into chunks and the emptying of
 * groups when no scene is left.
 */
using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>
/// Static pieces merged into world-space meshes: what goes in, where its vertices end up, and that a
/// group is rebuilt exactly when one of its pieces leaves or changes, and never on a steady frame.
/// </summary>
public class StaticBatcherTests
{
    sealed class Bench
    {
        public readonly Engine Engine;
        public readonly SceneWalk Walk = new();
        public readonly StaticBatcher Batcher = new();
        public readonly Material Soap = new(Color.Hex("#F4B6C2")) { Name = "Soap" };
        public readonly Material Other = new(Color.Hex("#9AD0EC")) { Name = "Other" };
        /// <summary>
        /// The five Soap pieces in creation order. The tests rely on that order matching the merged
        /// mesh: piece k owns the 24 vertices from k * 24 on.
        /// </summary>
        public readonly List<MeshRenderer> Pieces = new();
        /// <summary>
        /// Assigned inside the scene builder, so they are set before the constructor takes its
        /// first Step.
        /// </summary>
        public MeshRenderer Loose = null!, Faded = null!, Odd = null!;

        /// <summary>
        /// The parent is moved, turned and scaled by 2, so a piece's local pose differs clearly
        /// from its world pose: P1 at local x = 1 ends up 2 units away from Bar. A batcher that
        /// baked local poses would fail the vertex check.
        /// </summary>
        public Bench()
        {
            Engine = TestKit.Fixture(s =>
            {
                var bar = s.Create("Bar");
                bar.Transform.Position = new Vector3(10f, 0f, 0f);
                bar.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                bar.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                for (var i = 0; i < 4; i++) Pieces.Add(Piece(s, bar, $"P{i}", new Vector3(i, 0f, 0f), Soap));
                var mirrored = Piece(s, bar, "Mirrored", new Vector3(0f, 3f, 0f), Soap);
                // A negative scale on one axis mirrors the cube, which turns its triangles inside
                // out unless the merge reverses their winding.
                mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                Pieces.Add(mirrored);
                Odd = Piece(s, bar, "Odd", new Vector3(0f, -3f, 0f), Other);
                Loose = Piece(s, bar, "Loose", new Vector3(5f, 0f, 0f), Soap);
                // Piece has just set the flag; it is cleared before the first Update, so Loose
                // shares the Soap material but must stay out of its group.
                Loose.Static = false;
                Faded = Piece(s, bar, "Faded", new Vector3(6f, 0f, 0f), new Material(new Color(1f, 1f, 1f, 0.5f)));
            });
            Step();
        }

        static MeshRenderer Piece(Scene s, SceneObject parent, string name, Vector3 at, Material material)
        {
            var o = s.Create(name, parent);
            o.Transform.LocalPosition = at;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = Mesh.Cube(0.5f);
            mr.Material = material;
            mr.Static = true;
            return mr;
        }

        /// <summary>
        /// The order matters: the frame applies pending changes, the walk then gathers what is left
        /// to draw, and the batcher compares that list with its groups.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Engine.Frames(1);
                Walk.Collect(Engine.Scene);
                Batcher.Update(Walk.Meshes);
            }
        }

        /// <summary>
        /// Single throws when no group or more than one has the material, so each lookup also
        /// checks that a material is not spread over several groups.
        /// </summary>
        public StaticBatcher.Group GroupOf(Material m) => Batcher.Groups.Single(g => g.Material == m);
    }

    [Fact]
    public void StaticPiecesOfOneMaterialBecomeOneMeshWithTheirWorldPosesBakedIn()
    {
        var b = new Bench();
        Assert.Equal(2, b.Batcher.Groups.Count);
        Assert.Equal(1, b.GroupOf(b.Other).ChunkCount);
        Assert.False(b.Batcher.Holds(b.Loose));
        Assert.False(b.Batcher.Holds(b.Faded)); // translucent things are drawn sorted, on their own
        Assert.All(b.Pieces, p => Assert.True(b.Batcher.Holds(p)));

        var soap = b.GroupOf(b.Soap);
        Assert.Equal(1, soap.ChunkCount);
        var merged = soap.Chunks[0];
        Assert.Null(merged.Problem());
        // Each cube has 24 vertices, four for each of its six faces, and 12 triangles; five pieces
        // give 120 vertices and 60 triangles.
        Assert.Equal(5 * 24, merged.VertexCount);
        Assert.Equal(5 * 12, merged.TriangleCount);

        for (var k = 0; k < b.Pieces.Count; k++)
        {
            var piece = b.Pieces[k];
            var pose = piece.Transform.LocalToWorld;
            var centre = piece.Transform.Position;
            for (var i = 0; i < 24; i++)
            {
                var expected = Vector3.Transform(piece.Mesh!.Vertices[i], pose);
                Assert.True(Vector3.Distance(expected, merged.Vertices[k * 24 + i]) < 1e-4f, $"{piece.SceneObject.Name} vertex {i}");
                // Cubes' normals point from the centre to the face, also under a mirroring pose.
                var n = merged.Normals[k * 24 + i];
                Assert.Equal(1f, n.Length(), 4);
                Assert.True(Vector3.Dot(n, merged.Vertices[k * 24 + i] - centre) > 0f);
            }
            // A cube fills 36 indices, so the mirrored piece (k = 4) covers 144 to 179. The cross
            // product gives the side a triangle faces, and its dot product with the direction from
            // the cube's centre to the triangle's middle must be positive.
            for (var t = k * 36; t < (k + 1) * 36; t += 3)
            {
                Vector3 p0 = merged.Vertices[merged.Triangles[t]], p1 = merged.Vertices[merged.Triangles[t + 1]], p2 = merged.Vertices[merged.Triangles[t + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), (p0 + p1 + p2) / 3f - centre) > 0f, $"{piece.SceneObject.Name}: triangle {t / 3} wound inward");
            }
        }
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case would change
    /// nothing and fail on the expected second rebuild.
    /// </summary>
    public static TheoryData<string> Leavings => new() { "destroyed", "disabled", "hidden", "moved", "parent moved", "flag cleared", "material changed", "mesh rewritten" };

    [Theory, MemberData(nameof(Leavings))]
    public void AGroupIsRebuiltWhenAPieceLeavesOrChangesAndNeverOnASteadyFrame(string what)
    {
        var b = new Bench();
        var soap = b.GroupOf(b.Soap);
        var piece = b.Pieces[1];
        // Ten frames without a change must leave the group at its single first build.
        b.Step(10);
        var before = b.Batcher.Rebuilds;
        Assert.Equal(1, soap.Rebuilds);

        switch (what)
        {
            case "destroyed": piece.Destroy(piece.SceneObject); break;
            case "disabled": piece.Enabled = false; break;
            case "hidden": piece.SceneObject.SetActive(false); break;
            // A hundredth of a unit is enough to count as a move.
            case "moved": piece.Transform.Position += new Vector3(0f, 0.01f, 0f); break;
            case "parent moved": piece.Transform.Parent!.Position += new Vector3(0f, 0.01f, 0f); break;
            case "flag cleared": piece.Static = false; break;
            case "material changed": piece.Material = b.Other; break;
            // The vertex array is edited in place and the renderer keeps the same Mesh object, so
            // MarkModified is called to announce the change.
            case "mesh rewritten": piece.Mesh!.Vertices[0] *= 2f; piece.Mesh.MarkModified(); break;
        }
        b.Step();
        Assert.Equal(2, soap.Rebuilds);
        // A rewritten mesh stays in the group and is baked again. Moving the parent moves all five
        // pieces, so none remains, while the other cases take out just the one piece.
        var expectedPieces = what switch { "mesh rewritten" => 5, "parent moved" => 0, _ => 4 };
        Assert.Equal(expectedPieces, soap.Members.Count);
        // After a material change the piece is still held, but by the group of the other material.
        Assert.Equal(expectedPieces == 5 || what == "material changed", b.Batcher.Holds(piece));
        // Pieces[1] starts at merged vertex 24, right after the 24 vertices of Pieces[0].
        if (what == "mesh rewritten")
            Assert.Equal(Vector3.Transform(piece.Mesh!.Vertices[0], piece.Transform.LocalToWorld), soap.Chunks[0].Vertices[24]);
        if (what == "material changed") Assert.Equal(2, b.GroupOf(b.Other).Members.Count);

        // With the step above this makes RejoinFrames - 1 frames since the change, just short of
        // the wait, so a moved piece must not have caused another rebuild yet.
        b.Step(StaticBatcher.RejoinFrames - 2);
        // The other group is rebuilt too when it gains the piece or its own piece moved with the bar.
        Assert.Equal(before + (what is "material changed" or "parent moved" ? 2 : 1), b.Batcher.Rebuilds);
        // A moved piece that stands still again rejoins, once.
        b.Step(2);
        if (what is "moved" or "parent moved") Assert.Equal(5, b.GroupOf(b.Soap).Members.Count);
    }

    [Fact]
    public void AGroupTooBigForOneMeshIsSplitBetweenPiecesAndLeavesWithItsScene()
    {
        // One sphere has 2562 vertices, so 30 of them make 76860, more than a single chunk may
        // hold.
        var sphere = Mesh.IcoSphere(0.5f);
        var material = new Material();
        var e = TestKit.Fixture(s =>
        {
            for (var i = 0; i < 30; i++)
            {
                var o = s.Create("Ball" + i);
                o.Transform.Position = new Vector3(i, 0f, 0f);
                var mr = o.AddComponent<MeshRenderer>();
                mr.Mesh = sphere;
                // All balls share this one material instance, which puts them in a single group.
                mr.Material = material;
                mr.Static = true;
            }
        });
        var walk = new SceneWalk();
        var batcher = new StaticBatcher();
        walk.Collect(e.Scene);
        batcher.Update(walk.Meshes);
        var g = Assert.Single(batcher.Groups);
        Assert.Equal(2, g.ChunkCount);
        Assert.Equal(30 * 2562, g.Chunks.Take(2).Sum(c => c.VertexCount));
        // A vertex count divisible by 2562 shows that a chunk holds whole spheres and that no
        // piece was cut in two.
        Assert.All(g.Chunks, c => Assert.True(c.VertexCount <= StaticBatcher.MaxVertices && c.VertexCount % 2562 == 0));

        // Collecting from no scene leaves the batcher an empty list, and it must then drop the
        // group instead of keeping its meshes.
        walk.Collect(null);
        batcher.Update(walk.Meshes);
        Assert.Empty(batcher.Groups);
    }
}
