namespace Brimble.Engine.UI;

/// <summary>
/// The common part of buttons and toggles: whether it can be used (<see cref="Interactable"/>,
/// and every canvas group above it), and its state, shown by <see cref="Transition"/>: a tint
/// of <see cref="TargetGraphic"/> and a feedback scale of its rectangle. It is pressed while a
/// pointer that went down on it is held over it; highlighted while the pointer is over it.
/// State changes are eased over the fade duration in real time, so they feel the same paused.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pointerDown, pointerInside;
    private bool snapped;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTintAndScale;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Feedback scale under the pointer and when held.</summary>
    public float HighlightedScale { get; set; } = 1.03f;
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Usable now: interactable itself and under no group that is not.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True while a pointer that went down on it is held (over it or not).</summary>
    public bool IsPointerDown => pointerDown;

    public bool IsPointerInside => pointerInside;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        snapped = false;
        UiWorld.Of(Scene).AddSelectable(this);
    }

    protected internal override void OnDisable()
    {
        UiWorld.Of(Scene).RemoveSelectable(this);
        pointerDown = pointerInside = false;
        ApplyState(1f);
    }

    protected internal override void Update()
    {
        float fade = Colors.FadeDuration;
        float k = !snapped || fade <= 0f ? 1f : MathF.Min(1f, Time.UnscaledDeltaTime / fade);
        snapped = true;
        ApplyState(k);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pointerDown = true;
        pointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    /// <summary>Moves the look towards the current state by the fraction <paramref name="k"/> (1 jumps there).</summary>
    private void ApplyState(float k)
    {
        var state = IsActiveAndEnabled ? CurrentState : SelectionState.Normal;
        if ((Transition & SelectableTransition.ColorTint) != 0 && TargetGraphic.Alive())
        {
            var target = Colors.For(state);
            var tint = k >= 1f ? target : Color.Lerp(TargetGraphic!.StateTint, target, k);
            if (Close(tint, target)) tint = target;
            TargetGraphic!.StateTint = tint;
        }
        if ((Transition & SelectableTransition.Scale) != 0 && GetComponent<RectTransform>() is { } rect)
        {
            float target = state switch
            {
                SelectionState.Pressed => PressedScale,
                SelectionState.Highlighted => HighlightedScale,
                _ => 1f,
            };
            float scale = k >= 1f ? target : rect.FeedbackScale + (target - rect.FeedbackScale) * k;
            rect.FeedbackScale = MathF.Abs(scale - target) < 0.001f ? target : scale;
        }
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.004f && MathF.Abs(a.G - b.G) < 0.004f && MathF.Abs(a.B - b.B) < 0.004f && MathF.Abs(a.A - b.A) < 0.004f;
}
