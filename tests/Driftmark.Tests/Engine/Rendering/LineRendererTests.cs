/*
 * Exercises LineRenderer's camera-facing ribbon, its loop and local-space modes, its bounds, and
 * its handling of missing points. The tests take a line from Make, which narrows from 2 to 1 and
 * fades from red to blue, then change the properties they need. They read the vertex list filled
 * by BuildRibbon, or the line's own values, so no frame is rendered.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

public class LineRendererTests : EngineTest
{
    private static LineRenderer Make(params Vector3[] points)
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        line.StartWidth = 2f;
        line.EndWidth = 1f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        return line;
    }

    [Fact]
    public void The_ribbon_faces_the_camera_and_runs_width_and_colour_from_start_to_end()
    {
        LineRenderer line = Make(new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30));
        var verts = new List<BillboardVertex>();
        // Seen from above, the ribbon spreads across x.
        Assert.Equal(2, line.BuildRibbon(new Vector3(0, 100, 20), verts));
        // Two segments at four vertices a quad. Vertices 0 and 3 are the two sides of the start, 5
        // and 6 those of the end.
        Assert.Equal(8, verts.Count);
        Assert.Equal(2f, MathF.Abs(verts[0].Position.X - verts[3].Position.X), 4); // start width
        Assert.Equal(1f, MathF.Abs(verts[5].Position.X - verts[6].Position.X), 4); // end width
        Assert.All(verts, v => Assert.Equal(0f, v.Position.Y, 4));
        Assert.Equal(255, verts[0].R);
        Assert.Equal(255, verts[6].B);
        Assert.Equal(0, verts[6].R);
        // Neighbouring quads share their edge, so there is no gap at a joint.
        Assert.Equal(verts[1].Position, verts[4].Position);
        Assert.Equal(verts[2].Position, verts[7].Position);
    }

    [Fact]
    public void Loops_close_and_local_points_follow_the_object()
    {
        LineRenderer line = Make(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10));
        line.Loop = true;
        var verts = new List<BillboardVertex>();
        // Closing the loop adds a segment from the last point back to the first: 2 + 1 = 3.
        Assert.Equal(3, line.BuildRibbon(new Vector3(5, 50, 5), verts));

        line.Loop = false;
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(100, 0, 0);
        Assert.Equal(new Vector3(110, 0, 10), line.WorldPosition(2));
        Assert.True(line.TryGetWorldBounds(out Vector3 c, out _));
        // The moved points span x 100 to 110 and z 0 to 10, which puts the middle at 105 and 5.
        Assert.Equal(new Vector3(105, 0, 5), c);
    }

    [Fact]
    public void Too_few_points_draw_nothing_and_a_bad_index_is_refused()
    {
        LineRenderer line = Make(Vector3.Zero);
        Assert.Equal(0, line.BuildRibbon(Vector3.One, new List<BillboardVertex>()));
        line.SetPosition(5, Vector3.One);
        Assert.True(Log.Contains("outside its 1 points"));
        Assert.Equal(Vector3.Zero, line.GetPosition(5));
        line.PositionCount = 3;
        // Points added by raising the count start at zero.
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
    }
}
