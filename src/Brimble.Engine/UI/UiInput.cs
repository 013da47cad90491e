using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// Routes the pointer (the mouse or the first touch, from <see cref="Scene.Input"/>) to the UI
/// once a frame, before the other components' updates. The pointer goes to the topmost graphic
/// under it that takes the pointer: canvases from the highest <see cref="Canvas.SortOrder"/>
/// down, and within a canvas from the last drawn (later siblings, children over parents) back.
/// A modal canvas or <see cref="ModalLayer"/> stops the search: nothing beneath gets it.
/// Handlers are looked up from the graphic hit through its parents; a handler inside a
/// <see cref="CanvasGroup"/> that is not interactable is passed over, and a group that does not
/// block raycasts hides its graphics from the pointer altogether.
/// A click is a press and a release on the same click handler, without a drag in between.
/// One is made with the first canvas of a scene.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class UiInput : Component
{
    private readonly List<UiDrawItem> buffer = new();
    private readonly List<GameObject> hovered = new();
    private readonly List<GameObject> chain = new();
    private readonly PointerEventData data = new();
    private bool pressActive;
    private GameObject? downTarget, upTarget, clickTarget, dragTarget;
    private Vector2 lastPosition;
    private bool hasLastPosition;

    /// <summary>How far (view pixels) a held pointer must move before it drags instead of clicking.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>What was under the pointer this frame.</summary>
    public UiHit LastHit { get; private set; }

    /// <summary>True when the pointer is over the UI this frame, or a press that began on it is still held.</summary>
    public bool PointerOverUi => LastHit.OverUi || (pressActive && PressStartedOnUi);

    /// <summary>The current press began on a UI graphic or modal layer.</summary>
    public bool PressStartedOnUi { get; private set; }

    /// <summary>The object that received the running press, or null.</summary>
    public GameObject? PressedObject => pressActive ? data.PointerPress : null;

    /// <summary>The pointer routing of <paramref name="scene"/>, made on first use.</summary>
    public static UiInput Of(Scene scene)
    {
        var world = UiWorld.Of(scene);
        world.EnsureInput();
        return world.Input!;
    }

    protected internal override void Awake() => UiWorld.Of(Scene).SetInput(this);

    protected internal override void Update()
    {
        var input = Scene.Input;
        var pos = input.PointerPosition;
        data.ViewSize = input.ScreenSize;
        data.Delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        data.Position = pos;
        lastPosition = pos;
        hasLastPosition = true;

        var hit = Raycast(pos);
        LastHit = hit;
        data.PointerCurrentRaycast = hit.GameObject;
        data.Canvas = hit.Canvas;
        UpdateHover(hit.GameObject);

        data.ScrollDelta = input.ScrollDelta;
        if (input.ScrollDelta != 0f) Send<IScrollHandler>(PointerHandlers.Find<IScrollHandler>(hit.GameObject), static (h, d) => h.OnScroll(d));

        if (input.PointerPressed) Press(hit);
        if (pressActive && input.PointerHeld && !input.PointerReleased) Hold();
        if (pressActive && (input.PointerReleased || !input.PointerHeld)) Release(hit);
    }

    /// <summary>After every update: the canvases keep the UI scale unclipped.</summary>
    protected internal override void LateUpdate() => UiWorld.Of(Scene).FrameFit();

    protected internal override void OnDisable()
    {
        if (pressActive) CancelPress();
        UpdateHover(null);
    }

    /// <summary>The topmost graphic that takes the pointer at <paramref name="pixel"/> (view pixels, y down).</summary>
    public UiHit Raycast(Vector2 pixel)
    {
        var view = Scene.Input.ScreenSize;
        var canvases = UiWorld.Of(Scene).CanvasesBottomUp();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            UiWorld.CollectDrawList(canvas, buffer);
            var p = canvas.ScreenToCanvas(pixel, view);
            for (int i = buffer.Count - 1; i >= 0; i--)
            {
                var item = buffer[i];
                if (item.IsModalBarrier) return new UiHit(null, canvas, true);
                if (!item.BlocksPointer) continue;
                if (item.Clipped && !item.Clip.Contains(p)) continue;
                if (item.Rect.Contains(p)) return new UiHit(item.Graphic, canvas, false);
            }
        }
        return default;
    }

    /// <summary>
    /// Presses <paramref name="target"/> as a click on its middle would, without moving the
    /// pointer: its down, up and click handlers run in that order (the keys' and the gamepad's
    /// press). Nothing happens to an object that is inactive or inside a group that is not
    /// interactable.
    /// </summary>
    public void PressObject(GameObject target)
    {
        if (!Deliverable(target)) return;
        var press = new PointerEventData
        {
            ViewSize = Scene.Input.ScreenSize,
            PointerCurrentRaycast = target,
            Canvas = Canvas.RootOf(target.Transform),
            PointerPress = target,
            EligibleForClick = true,
        };
        if (target.GetComponent<RectTransform>() is { } rect && press.Canvas is { } canvas)
            press.Position = press.PressPosition = canvas.CanvasToScreen(rect.CanvasRect().Center, press.ViewSize);
        PointerHandlers.SendAll<IPointerDownHandler>(target, press, static (h, d) => h.OnPointerDown(d));
        PointerHandlers.SendAll<IPointerUpHandler>(target, press, static (h, d) => h.OnPointerUp(d));
        PointerHandlers.SendAll<IPointerClickHandler>(target, press, static (h, d) => h.OnPointerClick(d));
    }

    private void Press(UiHit hit)
    {
        if (pressActive) Release(hit);
        var go = hit.GameObject;
        PressStartedOnUi = hit.OverUi;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        downTarget = PointerHandlers.Find<IPointerDownHandler>(go);
        upTarget = PointerHandlers.Find<IPointerUpHandler>(go);
        clickTarget = PointerHandlers.Find<IPointerClickHandler>(go);
        dragTarget = PointerHandlers.Find<IDragHandler>(go);
        data.PointerPress = downTarget ?? clickTarget;
        pressActive = true;
        Send<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void Hold()
    {
        if (dragTarget is null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            if (!Deliverable(dragTarget)) return;
            data.Dragging = true;
            data.EligibleForClick = false;
            Send<IBeginDragHandler>(dragTarget, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.Delta != Vector2.Zero) Send<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(UiHit hit)
    {
        pressActive = false;
        Send<IPointerUpHandler>(upTarget, static (h, d) => h.OnPointerUp(d));
        var releaseClick = PointerHandlers.Find<IPointerClickHandler>(hit.GameObject);
        if (data.EligibleForClick && clickTarget is not null && releaseClick == clickTarget)
            Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging) Send<IEndDragHandler>(dragTarget, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        downTarget = upTarget = clickTarget = dragTarget = null;
        PressStartedOnUi = false;
    }

    private void CancelPress()
    {
        data.EligibleForClick = false;
        Release(default);
    }

    private void UpdateHover(GameObject? go)
    {
        chain.Clear();
        for (var t = go?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (chain.Contains(h)) continue;
            hovered.RemoveAt(i);
            if (h.IsDestroyed) continue;
            PointerHandlers.SendAll<IPointerExitHandler>(h, data, static (x, d) => x.OnPointerExit(d));
        }
        // Outermost first, so a parent knows the pointer came before its child does.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var h = chain[i];
            if (hovered.Contains(h)) continue;
            hovered.Add(h);
            data.PointerEnter = h;
            if (Deliverable(h)) PointerHandlers.SendAll<IPointerEnterHandler>(h, data, static (x, d) => x.OnPointerEnter(d));
        }
    }

    /// <summary>Live, active and not inside a group that is not interactable.</summary>
    private static bool Deliverable(GameObject target)
    {
        if (!target.ActiveInHierarchy) return false;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || !Deliverable(target)) return;
        PointerHandlers.SendAll(target, data, call);
    }
}
