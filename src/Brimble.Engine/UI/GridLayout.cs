using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// Lays the active children of its element out in a grid, row by row from the top left, in
/// sibling order: every cell <see cref="CellSize"/>, <see cref="Spacing"/> between them, inside
/// <see cref="Padding"/>. <see cref="Columns"/> fixes the number of columns (0 fits as many as the
/// width takes). Children with a <see cref="LayoutElement"/> that ignores layout keep their
/// place. The layout runs after the updates of each frame, and at once with <see cref="Layout"/>.
/// </summary>
public sealed class GridLayout : Component
{
    private int columns;

    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public UiPadding Padding { get; set; }
    public GridAlignment ChildAlignment { get; set; } = GridAlignment.UpperLeft;

    public int Columns
    {
        get => columns;
        set => columns = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), $"A grid cannot have {value} columns.") : value;
    }

    /// <summary>The children the grid places, in order.</summary>
    public List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            if (go.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            if (go.GetComponent<RectTransform>() is { } r) list.Add(r);
        }
        return list;
    }

    /// <summary>The number of columns used for a rectangle <paramref name="width"/> wide.</summary>
    public int ColumnsFor(float width)
    {
        if (columns > 0) return columns;
        float inner = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
    }

    /// <summary>The height the grid needs for <paramref name="count"/> cells: padding, rows and the spacing between them.</summary>
    public float PreferredHeight(int count, float width)
    {
        int cols = ColumnsFor(width);
        int rows = count == 0 ? 0 : (count + cols - 1) / cols;
        return Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    public void Layout()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        float width = rect.CanvasFrame().Local.Width;
        var children = LaidOutChildren();
        int cols = ColumnsFor(width);
        int usedCols = Math.Min(cols, Math.Max(1, children.Count));
        float blockWidth = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float inner = width - Padding.Left - Padding.Right;
        float startX = Padding.Left + ChildAlignment switch
        {
            GridAlignment.UpperCenter => (inner - blockWidth) * 0.5f,
            GridAlignment.UpperRight => inner - blockWidth,
            _ => 0f,
        };
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            int col = i % cols, row = i / cols;
            float x = startX + col * (CellSize.X + Spacing.X);
            float y = Padding.Top + row * (CellSize.Y + Spacing.Y);
            c.AnchorMin = c.AnchorMax = new Vector2(0f, 1f);
            c.SizeDelta = CellSize;
            c.AnchoredPosition = new Vector2(x + c.Pivot.X * CellSize.X, -(y + (1f - c.Pivot.Y) * CellSize.Y));
        }
    }

    protected internal override void LateUpdate() => Layout();
}
