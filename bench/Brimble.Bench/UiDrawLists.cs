using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Bench;

/// <summary>The UI work the renderer asks for in a frame: every canvas's draw list, the geometry of each image and the runs of each text.</summary>
internal sealed class UiDrawLists
{
    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiQuad> _quads = new();

    /// <summary>Builds them all for <paramref name="scene"/>; returns the quads and runs made.</summary>
    public int Build(Scene scene)
    {
        int n = 0;
        var canvases = UiWorld.Of(scene).CanvasesBottomUp();
        for (int c = 0; c < canvases.Count; c++)
        {
            UiWorld.CollectDrawList(canvases[c], _items);
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                switch (item.Graphic)
                {
                    case Image image:
                        image.BuildGeometry(item.Frame, _quads);
                        n += _quads.Count;
                        break;
                    case Text text:
                        n += text.Runs.Count;
                        break;
                }
            }
        }
        return n;
    }
}
