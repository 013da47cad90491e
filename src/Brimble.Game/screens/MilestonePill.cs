using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Fits the milestone bar's pill to what it shows. Until the round dots are revealed (when the
/// play HUD opens) the pill is one line high, holding "LEVEL n" in its middle; as the dots fade
/// in, it grows upwards to hold them under the label, and it shrinks back as they fade out. Its
/// foot stays where it is, so the start screen's play button above it keeps its room. The sizes
/// are in the bar's own units.
/// </summary>
public sealed class MilestonePill : Component
{
    /// <summary>The pill's height with the dots shown (the bar's own height) and with the label alone.</summary>
    public float fullHeight = 24f, compactHeight = 13f;

    /// <summary>The pill's face and its soft shadow, anchored along the bar's foot; the shadow reaches <see cref="shadowReach"/> past the face.</summary>
    public RectTransform? face, shadow;

    public float shadowReach = 2.5f;

    /// <summary>The label's parts ("LEVEL" and the number), anchored at the top of the bar, at their places with the dots shown.</summary>
    public List<RectTransform> labels = new();

    /// <summary>The level manager whose points are the dots.</summary>
    public LevelManager? levels;

    private readonly List<float> labelY = new();

    /// <summary>How far the dots are revealed: 0 hidden, 1 shown (the most revealed dot's alpha).</summary>
    public float Reveal
    {
        get
        {
            float reveal = 0f;
            if (levels.Alive())
                foreach (var p in levels!.levelBarPoints)
                    if (p.Alive() && p.canvasGroup.Alive()) reveal = MathF.Max(reveal, p.canvasGroup!.Alpha);
            return Math.Clamp(reveal, 0f, 1f);
        }
    }

    /// <summary>The pill's height now.</summary>
    public float Height => compactHeight + (fullHeight - compactHeight) * Reveal;

    protected override void Awake()
    {
        labelY.Clear();
        foreach (var l in labels) labelY.Add(l.AnchoredPosition.Y);
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        float h = Height;
        if (face.Alive()) face!.SizeDelta = face.SizeDelta with { Y = h };
        if (shadow.Alive()) shadow!.SizeDelta = shadow.SizeDelta with { Y = h + 2f * shadowReach };
        // The label keeps to the middle of the pill's top line: it comes down with the pill's top.
        float drop = fullHeight - h;
        for (int i = 0; i < labels.Count && i < labelY.Count; i++)
            if (labels[i].Alive()) labels[i].AnchoredPosition = labels[i].AnchoredPosition with { Y = labelY[i] - drop };
    }
}
