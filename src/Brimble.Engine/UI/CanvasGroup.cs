namespace Brimble.Engine.UI;

/// <summary>Fades a UI subtree: the alphas of nested groups multiply; a group can also stop the subtree taking pointer input.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = value < 0f ? 0f : value > 1f ? 1f : value;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The alpha that reaches an element: the product of every enabled group from it up to the root.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled) a *= g.alpha;
        }
        return a;
    }
}
