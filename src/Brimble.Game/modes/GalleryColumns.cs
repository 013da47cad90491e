using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Keeps the gallery's grids as wide as the view allows: every frame (after the updates) the
/// groups take as many columns of their cells as fit across the scroll content, up to the
/// gallery's own number, and are stacked again under each other when that changes. At the
/// designed size nothing moves; at a larger UI size the cells keep their size and the rows grow
/// fewer across, so the pictures are drawn larger rather than cut or shrunk.
/// </summary>
public sealed class GalleryColumns : Component
{
    /// <summary>The room kept between the outer cells and the content's sides, in canvas units.</summary>
    public const float SideRoom = 20f;

    /// <summary>The most columns, as the gallery's data asks.</summary>
    public int most = 1;

    /// <summary>The cells' size and the spacing between them.</summary>
    public float cellWidth, spacing;

    /// <summary>The columns the groups are laid out in now (0 before the first layout).</summary>
    public int Columns { get; private set; }

    private RectTransform? content;

    protected override void LateUpdate() => Fit();

    /// <summary>The columns that fit across <paramref name="width"/> canvas units: at least one, at most <see cref="most"/>.</summary>
    public int ColumnsFor(float width) =>
        Math.Clamp((int)MathF.Floor((width - 2f * SideRoom + spacing) / MathF.Max(1f, cellWidth + spacing)), 1, Math.Max(1, most));

    /// <summary>Lays the groups out again when the columns that fit have changed.</summary>
    public void Fit()
    {
        content ??= GetComponent<RectTransform>();
        if (!content.Alive() || GallaryManager.Instance is not { } gallery) return;
        int columns = ColumnsFor(content!.CanvasFrame().Local.Width);
        if (columns == Columns) return;
        Columns = columns;
        Stack(gallery.allGallaryGroups, g => g.LayOut(columns), content, gallery.bottomRoom);
    }

    /// <summary>Stacks <paramref name="groups"/> under each other from the content's top, each as tall as <paramref name="size"/> lays it out, and makes the content as tall as they are with <paramref name="bottomRoom"/> under them.</summary>
    public static void Stack(List<GallaryGroup> groups, Func<GallaryGroup, float> size, RectTransform content, float bottomRoom)
    {
        float top = 0f;
        foreach (var group in groups)
        {
            float height = size(group);
            if (group._rectTransform is { } rect) rect.AnchoredPosition = new System.Numerics.Vector2(0f, -top);
            top += height;
        }
        content.SizeDelta = content.SizeDelta with { Y = top + bottomRoom };
    }
}
