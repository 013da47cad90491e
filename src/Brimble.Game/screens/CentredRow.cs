using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Lays its active children out in one row centred on its own middle, <see cref="spacing"/>
/// apart from middle to middle; it lays them out again only when their number changes, and
/// allocates nothing.
/// </summary>
public sealed class CentredRow : Component
{
    public float spacing = 44f;

    private int laidOut = -1;

    protected override void LateUpdate()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject is { ActiveSelf: true, IsDestroyed: false }) count++;
        if (count == laidOut) return;
        laidOut = count;
        Layout();
    }

    public void Layout()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject is { ActiveSelf: true, IsDestroyed: false }) count++;
        float x = -(count - 1) * spacing / 2f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<RectTransform>() is not { } rect) continue;
            rect.SetAnchors(new Vector2(0.5f, 0.5f));
            rect.AnchoredPosition = new Vector2(x, 0f);
            x += spacing;
        }
    }
}
