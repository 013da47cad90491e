using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class BoundsTests
{
    private static readonly Bounds Box = Bounds.FromMinMax(new Vector3(-1f, 0f, -2f), new Vector3(1f, 1f, 2f));

    [Theory]
    // straight down onto the top, beside it, onto its very edge
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 10f, true)]
    [InlineData(1.5f, 5f, 0f, 0f, -1f, 0f, 10f, false)]
    [InlineData(1f, 5f, 2f, 0f, -1f, 0f, 10f, true)]
    // too short to reach it, starting inside it, pointing away from it
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 3.9f, false)]
    [InlineData(0f, 0.5f, 0f, 1f, 0f, 0f, 0.1f, true)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, 10f, false)]
    // slanted through a corner, and slanted past it
    [InlineData(-4f, 4f, 0f, 1f, -1f, 0f, 10f, true)]
    [InlineData(-4f, 6.5f, 0f, 1f, -1f, 0f, 10f, false)]
    public void A_ray_meets_the_box_only_where_it_passes_through_it_within_its_length(float ox, float oy, float oz, float dx, float dy, float dz, float length, bool meets)
    {
        Assert.Equal(meets, Box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), length));
    }
}
