namespace Brimble.Engine.Tweening;

/// <summary>Types a rich text in, one visible character at a time; played backwards it un-types.</summary>
internal sealed class TypewriterTween : TweenCore
{
    private RichTextTypewriter _text = null!;
    private Action<string> _setter = null!;
    private int _shown = -1;

    protected override bool RendersEveryLoop => false;

    internal void Setup(RichTextTypewriter text, Action<string> setter)
    {
        _text = text;
        _setter = setter;
        _shown = -1;
    }

    protected override void Initialize() { }

    protected override void Render(int fromLoop, float fromPos, bool backward, bool events)
    {
        int n = _text.VisibleLength;
        // The small allowance keeps 0.3 * 10 from showing 2 characters.
        int k = (int)MathF.Floor(Eased(LoopProgress()) * n + 1e-4f);
        if (k < 0) k = 0;
        else if (k > n) k = n;
        if (k == _shown) return;
        _shown = k;
        _setter(_text.GetVisiblePrefix(k));
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _text = null!;
        _setter = null!;
        _shown = -1;
    }
}
