using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// The paint along a ball's way between two drawn frames. The paint camera draws a ball's paint
/// once a frame, so a ball that rolls further in one frame than its paint is wide (a slow frame
/// holding several physics steps) would leave bare ground between two spots of paint, over
/// checkpoints it took on the way. Flat bands as wide as the paint follow the way the ball took,
/// one for each physics step of the frame (so a bounce off a wall is followed round, not cut
/// across), up to as many as there are <see cref="bands"/>; the last band takes the rest of the
/// way in one. Each band starts with a round cap, a copy of the ball's paint where the ball was
/// at that step, so that where the way turns no wedge is left bare between two bands. They lie
/// on the paint layer under the ball's paint mesh, so they show and hide with it and wear its
/// material. A step no ball can make (a ball put somewhere) is not painted.
/// </summary>
public sealed class PaintStroke : Component
{
    /// <summary>The ball whose way is painted.</summary>
    public Transform? ball;

    /// <summary>The ball's paint mesh, whose material the bands wear.</summary>
    public MeshRenderer? paint;

    /// <summary>How wide the bands are: the paint's diameter, in world units.</summary>
    public float width;

    /// <summary>The bands, flat unit squares on the paint layer, children of this object; shown only while they join two places.</summary>
    public List<MeshRenderer> bands = new();

    /// <summary>The bands' round caps, one for each band: the ball's paint mesh at this object's scale, so as wide as the paint.</summary>
    public List<MeshRenderer> caps = new();

    /// <summary>The ball's places since the last drawn frame: where it was then, then at the start of each physics step.</summary>
    private readonly List<Vector3> way = new();

    protected override void FixedUpdate()
    {
        if (ball.Alive()) Note(ball!.Position);
    }

    protected override void LateUpdate()
    {
        if (!ball.Alive()) return;
        var now = ball!.Position;
        Note(now);
        int used = 0, steps = way.Count - 1;
        // The longest step a ball can make between two of its places: the speed cap over a step, with room for a knock.
        float longest = PlatformController.MaxBallSpeed * 1.5f * Time.FixedDeltaTime + width;
        for (int i = 0; i < steps && used < bands.Count && width > 0f; i++)
        {
            // The last band there is takes the rest of the way in one.
            bool lastBand = used == bands.Count - 1;
            int end = lastBand ? steps : i + 1;
            var from = way[i];
            var to = way[end];
            var step = new Vector2(to.X - from.X, to.Z - from.Z);
            float length = step.Length();
            if (length <= longest * (end - i))
            {
                if (used < caps.Count) Cap(caps[used], from);
                Lay(bands[used++], from, to, step, length);
            }
            if (lastBand) break;
        }
        for (int i = used; i < bands.Count; i++)
        {
            bands[i].Enabled = false;
            if (i < caps.Count) caps[i].Enabled = false;
        }
        way.Clear();
        way.Add(now);
    }

    /// <summary>Adds a place to the way, leaving out one the ball has not moved from.</summary>
    private void Note(Vector3 at)
    {
        if (way.Count > 0)
        {
            var last = way[^1];
            if ((at.X - last.X) * (at.X - last.X) + (at.Z - last.Z) * (at.Z - last.Z) < 1e-6f) return;
        }
        way.Add(at);
    }

    private void Lay(MeshRenderer band, Vector3 from, Vector3 to, Vector2 step, float length)
    {
        var t = band.Transform;
        t.Position = (from + to) * 0.5f;
        t.Rotation = Transform.LookRotation(new Vector3(step.X, 0f, step.Y) / length, Vector3.UnitY);
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(width / Scale(parentScale.X), 1f, length / Scale(parentScale.Z));
        if (paint is not null && !ReferenceEquals(band.SharedMaterial, paint.SharedMaterial)) band.SharedMaterial = paint.SharedMaterial;
        band.Enabled = true;
    }

    private void Cap(MeshRenderer cap, Vector3 at)
    {
        cap.Transform.Position = at;
        if (paint is not null && !ReferenceEquals(cap.SharedMaterial, paint.SharedMaterial)) cap.SharedMaterial = paint.SharedMaterial;
        cap.Enabled = true;
    }

    private static float Scale(float s) => MathF.Abs(s) > 1e-6f ? s : 1f;
}
