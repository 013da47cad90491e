using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// Small pieces that screens composed in code are made of: a canvas, an element placed at one
/// point of its parent or stretched over it, a picture, a nine-sliced panel and a text. Each
/// returns what it made, for the caller to dress further.
/// </summary>
public static class UiBuild
{
    /// <summary>A root object with a canvas drawn in <paramref name="layer"/>, at <paramref name="sortOrder"/> within it; returns its rect.</summary>
    public static RectTransform Canvas(Scene scene, string name, UiLayer layer, int sortOrder = 0)
    {
        var go = new GameObject(scene, name);
        var root = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.Layer = layer;
        canvas.SortOrder = sortOrder;
        return root;
    }

    /// <summary>
    /// An element anchored at one point of <paramref name="parent"/>, its pivot at
    /// <paramref name="pivot"/> (the middle when not given), placed at <paramref name="position"/>
    /// from the anchor, of <paramref name="size"/>.
    /// </summary>
    public static RectTransform Place(Scene scene, Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = new GameObject(scene, name, parent.Transform).AddComponent<RectTransform>();
        r.SetAnchors(anchor);
        if (pivot is { } p) r.Pivot = p;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>An element over the whole of <paramref name="parent"/>, <paramref name="inset"/> in from every side (out where negative).</summary>
    public static RectTransform Stretched(Scene scene, Component parent, string name, float inset = 0f)
    {
        var r = new GameObject(scene, name, parent.Transform).AddComponent<RectTransform>();
        r.Stretch(inset);
        return r;
    }

    /// <summary>A simple image of <paramref name="sprite"/> on <paramref name="rect"/>; it takes the pointer only when <paramref name="raycast"/> is set.</summary>
    public static Image Picture(RectTransform rect, Sprite sprite, Color color, bool raycast = false, bool preserveAspect = false)
    {
        var image = rect.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// A nine-sliced image of <paramref name="sprite"/> on <paramref name="rect"/>. Inside an
    /// element drawn <paramref name="unitScale"/> canvas units to one of its own, the sprite is
    /// re-measured so that its corners keep their size in canvas units, and their sharpness.
    /// </summary>
    public static Image Sliced(RectTransform rect, Sprite sprite, Color color, bool raycast = false, float unitScale = 1f)
    {
        var image = rect.AddComponent<Image>();
        image.Sprite = unitScale == 1f ? sprite : new Sprite(sprite.Texture, sprite.Region, sprite.Border, sprite.PixelsPerUnit * unitScale, sprite.Name);
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text of <paramref name="value"/> in a box of <paramref name="box"/> placed as <see cref="Place"/> does.</summary>
    public static Text Label(Scene scene, Component parent, string name, string value, float size, Color color, bool bold, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var t = Place(scene, parent, name, anchor, position, box).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        return t;
    }
}
