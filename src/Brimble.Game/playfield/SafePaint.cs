using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// The colour-blind-safe paint: every paint of a colour pack darkened, hue kept, just as far as
/// it must be to stay <see cref="ColorVision.MinimumDistance"/> from the ground it is laid on for
/// the usual vision and the three common deficiencies (<see cref="ColorVision"/>); a paint that
/// already is stays as it is. Its ball is darkened by the same share, so ball and trail still
/// match. The pack's materials are shared by every ball, so a change shows at once; off, they
/// take the pack's own colours back.
/// </summary>
public static class SafePaint
{
    /// <summary>The paint of look <paramref name="i"/> of <paramref name="pack"/> on <paramref name="ground"/>, safe or as given.</summary>
    public static Color Paint(ColorPack pack, int i, Color ground, bool safe) =>
        safe && ColorVision.SafeShade(pack.paintColors[i], ground) is var k && k < 1f ? ColorVision.Shade(pack.paintColors[i], k) : pack.paintColors[i];

    /// <summary>Sets the materials of <paramref name="pack"/> for <paramref name="ground"/>: safe paint when <paramref name="safe"/>, the pack's own colours otherwise.</summary>
    public static void Apply(ColorPack pack, Color ground, bool safe)
    {
        int looks = Math.Min(pack.paintColors.Count, Math.Min(pack.ballPaintMaterials.Count, pack.ballMaterials.Count));
        for (int i = 0; i < looks; i++)
        {
            float k = safe ? ColorVision.SafeShade(pack.paintColors[i], ground) : 1f;
            pack.ballPaintMaterials[i].Color = k == 1f ? pack.paintColors[i] : ColorVision.Shade(pack.paintColors[i], k);
            if (i < pack.ballColors.Count) pack.ballMaterials[i].Color = k == 1f ? pack.ballColors[i] : ColorVision.Shade(pack.ballColors[i], k);
        }
    }
}
