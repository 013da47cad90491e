using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>The paint flowing into the gaps when a round ends, as the paint texture is asked to.</summary>
[Collection(GameCollection.Name)]
public sealed class PaintFillTests
{
    /// <summary>The texels of spreading asked of the paint texture since the last look (the other requests are let go).</summary>
    private static int Spread(RenderTexture paint, List<RenderTextureRequestKind>? kinds = null)
    {
        var requests = new RenderTextureRequest[16];
        int texels = 0, n;
        while ((n = paint.TakeRequests(requests)) > 0)
            for (int i = 0; i < n; i++)
            {
                kinds?.Add(requests[i].Kind);
                if (requests[i].Kind == RenderTextureRequestKind.Spread) texels += requests[i].Texels;
            }
        return texels;
    }

    [Fact]
    public void When_a_round_ends_the_paint_spreads_by_its_reach_over_the_fill_time_and_the_next_platforms_reset_comes_after_it()
    {
        using var rig = new CheckPointRig();
        rig.World.Touch();
        var game = rig.World.Game;
        var paint = game.PaintTexture;
        var fill = game.PaintFill;
        // 2.5 units of a paint texture of 512 texels over the paint camera's 18 units.
        Assert.Equal(72, fill.ReachTexels);
        Spread(paint);
        rig.World.Step(20);
        Assert.Equal(0, Spread(paint));

        rig.Take(rig.CheckPoints.Count(c => c.ActiveSelf));
        Assert.Equal(1, rig.RoundCompletes);
        int total = 0, frames = 0, growing = 0;
        while (frames * PlayfieldWorld.Frame < PaintFill.FillSeconds + 0.1f)
        {
            rig.World.Step();
            frames++;
            int now = Spread(paint);
            if (now > 0) growing++;
            total += now;
        }
        Assert.Equal(fill.ReachTexels, total);
        // A steady flow the player sees, not one jump: a little in most frames of the fill.
        Assert.True(growing >= PaintFill.FillSeconds / PlayfieldWorld.Frame * 0.8f, $"the paint spread in only {growing} frames");
        Assert.True(Math.Abs(growing - total / 2) <= 3, $"{total} texels in {growing} frames");
        Assert.False(fill.Filling);

        // The platform leaves and the next one comes with its paint wiped, nothing spread after.
        var kinds = new List<RenderTextureRequestKind>();
        rig.World.RunFor(1.2f);
        Assert.Equal(0, Spread(paint, kinds));
        Assert.Contains(RenderTextureRequestKind.Release, kinds);
    }

    [Fact]
    public void A_reset_of_the_play_field_stops_a_fill_under_way()
    {
        using var rig = new CheckPointRig();
        var game = rig.World.Game;
        var paint = game.PaintTexture;
        game.PaintFill.Fill();
        rig.World.Step(5);
        Assert.True(Spread(paint) > 0);
        Assert.True(game.PaintFill.Filling);

        game.PlatformController.ResetAllValues();
        var kinds = new List<RenderTextureRequestKind>();
        Assert.Equal(0, Spread(paint, kinds));
        Assert.Equal([RenderTextureRequestKind.Release, RenderTextureRequestKind.Clear], kinds);
        rig.World.Step(30);
        Assert.Equal(0, Spread(paint));
        Assert.False(game.PaintFill.Filling);
    }
}
