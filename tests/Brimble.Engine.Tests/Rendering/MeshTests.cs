/*
 * Checks generated and edited meshes by their geometry instead of by fixed vertex lists.
 * MeshChecks supplies face normals, centroids, signed volume and a test for closed, consistent
 * winding, and the tests compare these with the known shape. A positive volume together with
 * outward normals shows that the triangles face the right way. The last tests cover mirrored
 * appending, version counting, refused data and recalculated normals.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The rows give radius, segments around and rings from pole to pole. The last one, 3 by 2, is
    /// a very coarse solid that must still close.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 24, 16)]
    [InlineData(2f, 8, 4)]
    [InlineData(1f, 3, 2)]
    public void A_sphere_is_closed_with_its_triangles_and_normals_facing_outwards(float radius, int segments, int rings)
    {
        var m = Primitives.Sphere(radius, segments, rings);
        MeshChecks.AssertClosedAndConsistent(m);
        // The sphere is centred on the origin, so a triangle's centroid also points outwards. The
        // strict comparison rejects collapsed triangles at the poles too, since their face normal
        // is zero.
        for (int i = 0; i < m.TriangleCount; i++)
            Assert.True(Vector3.Dot(MeshChecks.FaceNormal(m, i), MeshChecks.Centroid(m, i)) > 0f, $"triangle {i} faces inwards");
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 4);
            Assert.Equal(radius, m.Vertices[i].Length(), 4);
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0.99f * radius);
        }
        // A fine sphere holds nearly the ball's volume; any tessellation holds less, never more.
        float ball = 4f / 3f * MathF.PI * radius * radius * radius;
        float v = MeshChecks.Volume(m);
        Assert.InRange(v, 0f, ball);
        // The vertices lie on the ball and the flat faces cut inside it, so the volume approaches
        // the ball's only from below.
        if (segments >= 24) Assert.InRange(v, ball * 0.97f, ball);
        // Only a multiple of four segments can put vertices at both ends of both axes across the
        // equator; with three segments the bounds are narrower than the ball.
        if (segments % 4 == 0) Assert.Equal(new Vector3(radius), m.Bounds.Extents);
    }

    [Fact]
    public void Box_and_cylinder_are_closed_solids_of_the_right_volume()
    {
        var box = Primitives.Box(new Vector3(2, 3, 4));
        MeshChecks.AssertClosedAndConsistent(box);
        Assert.Equal(24f, MeshChecks.Volume(box), 3);
        // Each face has its own vertices with a flat normal, so a triangle's first corner must
        // carry exactly the face's direction.
        for (int i = 0; i < box.TriangleCount; i++)
            Assert.Equal(Vector3.Normalize(MeshChecks.FaceNormal(box, i)), box.Normals[box.Triangles[i * 3]]);

        var cyl = Primitives.Cylinder(1f, 2f, 64);
        MeshChecks.AssertClosedAndConsistent(cyl);
        // A 64-sided prism inscribed in the cylinder has about 0.998 of its volume, which is why
        // the lower limit is 0.99.
        Assert.InRange(MeshChecks.Volume(cyl), MathF.PI * 2f * 0.99f, MathF.PI * 2f);
    }

    [Fact]
    public void Flat_primitives_face_the_documented_side()
    {
        var plane = Primitives.Plane(4, 2, 4, 2);
        // 4 x 2 cells with two triangles each.
        Assert.Equal(16, plane.TriangleCount);
        for (int i = 0; i < plane.TriangleCount; i++)
            Assert.True(MeshChecks.FaceNormal(plane, i).Y > 0f);
        Assert.Equal(new Vector3(2, 0, 1), plane.Bounds.Extents);

        var grid = Primitives.Grid(3, 5, 0.5f);
        // Three cells of 0.5 are 1.5 wide, so the half size is 0.75; five give 1.25. The count
        // below is 3 x 5 x 2.
        Assert.Equal(new Vector3(0.75f, 0, 1.25f), grid.Bounds.Extents);
        Assert.Equal(30, grid.TriangleCount);

        var quad = Primitives.Quad(2, 1);
        for (int i = 0; i < quad.TriangleCount; i++)
            Assert.True(MeshChecks.FaceNormal(quad, i).Z < 0f);

        var disc = Primitives.Disc(1f, 16);
        for (int i = 0; i < disc.TriangleCount; i++)
            Assert.True(MeshChecks.FaceNormal(disc, i).Y > 0f);
    }

    public static TheoryData<bool, bool> Windings => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [Theory]
    [MemberData(nameof(Windings))]
    public void An_extruded_outline_with_a_hole_has_a_top_a_bottom_and_sides_facing_away_from_the_solid(bool reverseOutline, bool reverseHole)
    {
        // A 4 x 4 square with a 2 x 2 hole in the middle, 0.5 high.
        var outline = new List<Vector2> { new(-2, -2), new(2, -2), new(2, 2), new(-2, 2) };
        // The hole is listed in the opposite direction to the outline. Reversing either, both or
        // neither covers each pairing, so the extrusion may not rely on the caller's winding.
        var hole = new List<Vector2> { new(-1, -1), new(-1, 1), new(1, 1), new(1, -1) };
        if (reverseOutline) outline.Reverse();
        if (reverseHole) hole.Reverse();
        var m = Primitives.Extrude(outline, 0.5f, [hole]);

        MeshChecks.AssertClosedAndConsistent(m);
        Assert.Equal((16f - 4f) * 0.5f, MeshChecks.Volume(m), 3);

        int top = 0, bottom = 0, outerSides = 0, holeSides = 0;
        for (int i = 0; i < m.TriangleCount; i++)
        {
            var n = Vector3.Normalize(MeshChecks.FaceNormal(m, i));
            var c = MeshChecks.Centroid(m, i);
            var vn = m.Normals[m.Triangles[i * 3]];
            Assert.True(Vector3.Dot(n, vn) > 0.999f, $"triangle {i}: its vertex normal {vn} disagrees with its face {n}");
            if (MathF.Abs(n.Y - 1f) < 1e-4f) { top++; Assert.Equal(0.5f, c.Y, 4); }
            else if (MathF.Abs(n.Y + 1f) < 1e-4f) { bottom++; Assert.Equal(0f, c.Y, 4); }
            else
            {
                Assert.Equal(0f, n.Y, 4);
                var flat = new Vector2(c.X, c.Z);
                // Side triangles of the hole have a centroid 1 from the centre along x or z, and
                // those of the outline 2, so 1.5 separates them.
                bool onHole = MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Z)) < 1.5f;
                // Outline sides face away from the centre, hole sides face into the hole (towards the centre).
                float outward = Vector2.Dot(new Vector2(n.X, n.Z), flat);
                if (onHole) { holeSides++; Assert.True(outward < 0f); }
                else { outerSides++; Assert.True(outward > 0f); }
            }
        }
        Assert.Equal(8, top);      // 4 + 4 points, one hole: n - 2 + 2 triangles
        Assert.Equal(8, bottom);
        // Four edges, each a quad of two triangles.
        Assert.Equal(8, outerSides);
        Assert.Equal(8, holeSides);
    }

    [Fact]
    public void A_round_outline_has_smooth_sides_while_square_corners_stay_sharp()
    {
        // Neighbouring sides of this outline turn by 360 / 32 = 11.25 degrees, against 90 at a
        // square's corner.
        var circle = Enumerable.Range(0, 32).Select(i => new Vector2(MathF.Cos(MathF.Tau * i / 32), MathF.Sin(MathF.Tau * i / 32)) * 2f).ToList();
        var round = Primitives.Extrude(circle, 1f);
        MeshChecks.AssertClosedAndConsistent(round);
        for (int i = 0; i < round.VertexCount; i++)
        {
            var n = round.Normals[i];
            // Vertices of the top and bottom point along y and have no radial direction to
            // compare.
            if (MathF.Abs(n.Y) > 0.5f) continue;
            var radial = Vector3.Normalize(round.Vertices[i] with { Y = 0f });
            Assert.True(Vector3.Dot(n, radial) > 0.9999f, $"side normal {n} at {round.Vertices[i]} is not radial");
        }

        var square = Primitives.Extrude([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], 1f);
        // A corner smoothed over two sides would give components of about 0.707 and fail here.
        foreach (var n in square.Normals)
            Assert.True(MathF.Abs(n.X) == 1f || MathF.Abs(n.Y) == 1f || MathF.Abs(n.Z) == 1f, $"a square's normal {n} is not along an axis");
    }

    [Fact]
    public void An_open_bottomed_extrusion_leaves_the_bottom_out()
    {
        var m = Primitives.Extrude([new(0, 0), new(1, 0), new(0, 1)], 1f, bottom: false);
        // One top triangle plus three sides of two triangles each.
        Assert.Equal(1 + 3 * 2, m.TriangleCount);
        Assert.DoesNotContain(Enumerable.Range(0, m.TriangleCount), i => MeshChecks.FaceNormal(m, i).Y < -1e-6f);
    }

    [Fact]
    public void Appending_through_a_mirror_keeps_the_fronts_outside()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis turns the winding inside out, so Append has to reverse the
        // triangles or the volume below would be -2. The scale applies before the move, which
        // leaves the centre at x = 5.
        b.Append(Primitives.Box(1, 1, 1), Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(5, 0, 0));
        var m = b.ToMesh();
        MeshChecks.AssertClosedAndConsistent(m);
        Assert.Equal(2f, MeshChecks.Volume(m), 3);
        Assert.Equal(new Vector3(5, 0, 0), m.Bounds.Center);
        for (int i = 0; i < m.TriangleCount; i++)
            Assert.True(Vector3.Dot(MeshChecks.FaceNormal(m, i), m.Normals[m.Triangles[i * 3]]) > 0f);
    }

    [Fact]
    public void Changes_bump_the_version_and_bad_data_is_refused_without_damage()
    {
        var m = Primitives.Box(1, 1, 1);
        int v = m.Version;
        m.Vertices[0] = new Vector3(10, 0, 0);
        // Writing into the array does not pass through a setter, so this call is what raises the
        // version and brings the bounds up to date.
        m.MarkModified();
        Assert.True(m.Version > v);
        Assert.Equal(10f, m.Bounds.Max.X);

        v = m.Version;
        var before = m.Triangles;
        // Index 2 needs a third vertex, and the message must name it. The next case gives one
        // normal for three vertices.
        var e = Assert.Throws<ArgumentException>(() => m.SetData([Vector3.Zero, Vector3.UnitX], [0, 1, 2]));
        Assert.Contains("index 2", e.Message);
        Assert.Throws<ArgumentException>(() => m.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], normals: [Vector3.UnitY]));
        // The same array and the same version show that both refused calls stopped before changing
        // anything.
        Assert.Same(before, m.Triangles);
        Assert.Equal(v, m.Version);

        // Unlike SetData, this setter accepts an incomplete triangle; Validate then reports it by
        // returning something other than null.
        m.Triangles = [0, 1];
        Assert.NotNull(m.Validate());
    }

    [Fact]
    public void Recalculated_normals_of_a_flat_grid_point_up()
    {
        var m = Primitives.Grid(2, 2);
        // Emptied first, so the normals checked below must have been calculated and not left over.
        m.Normals = [];
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
