using System.Numerics;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tweening;

/// <summary>
/// Tweens of the usual properties of scene objects, started on <see cref="TweenManager.Current"/>
/// (the running scene's manager). Each tween has the animated component (or material) as its
/// target, so <see cref="KillTweens"/> on it, or <see cref="TweenManager.Kill"/>, stops them.
/// Like every tween they read their start value when they start, use the default ease
/// (out-quadratic) unless told otherwise, and can be added to a sequence before they run.
/// </summary>
public static class TweenShortcuts
{
    private static TweenManager M => TweenManager.RequireCurrent();

    // ---- transforms ----

    /// <summary>World position.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        M.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>World depth (Z) alone; X and Y stay free for other tweens.</summary>
    public static Tween TweenPositionZ(this Transform t, float end, float duration) =>
        M.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration).SetTarget(t);

    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        M.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tween TweenLocalPositionX(this Transform t, float end, float duration) =>
        M.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t);

    public static Tween TweenLocalPositionY(this Transform t, float end, float duration) =>
        M.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tween TweenLocalPositionZ(this Transform t, float end, float duration) =>
        M.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration).SetTarget(t);

    /// <summary>
    /// A shake of the local position about where it is when the shake starts: an offset of up to
    /// <paramref name="strength"/> in x and y, turning <paramref name="vibrato"/> times and dying
    /// away, back on its place at the end. A motion tween: under reduced motion nothing shakes.
    /// </summary>
    public static Tween TweenShake(this Transform t, float strength, float duration, int vibrato = 10)
    {
        var origin = Vector3.Zero;
        return M.To(() =>
            {
                origin = t.LocalPosition;
                return 0f;
            }, k =>
            {
                float turn = k * vibrato * MathF.Tau, fade = (1f - k) * strength;
                t.LocalPosition = origin + new Vector3(MathF.Sin(turn), MathF.Cos(turn * 1.3f), 0f) * fade;
            }, 1f, duration).SetEase(Ease.Linear).SetTarget(t).SetMotion();
    }

    /// <summary>World rotation, by spherical interpolation (the short way round).</summary>
    public static Tween TweenRotation(this Transform t, Quaternion end, float duration) =>
        M.To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    public static Tween TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        M.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetTarget(t);

    /// <summary>Local Euler angles in degrees, each angle tweened on its own: turns of a full circle
    /// and more are possible (with <see cref="Tween.SetRelative"/>, a spin by the given angles).</summary>
    public static Tween TweenLocalEulerAngles(this Transform t, Vector3 endDegrees, float duration) =>
        M.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endDegrees, duration).SetTarget(t);

    public static Tween TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        M.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tween TweenLocalScaleX(this Transform t, float end, float duration) =>
        M.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, end, duration).SetTarget(t);

    public static Tween TweenLocalScaleY(this Transform t, float end, float duration) =>
        M.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, end, duration).SetTarget(t);

    /// <summary>A uniform local scale: every axis goes to <paramref name="end"/>.</summary>
    public static Tween TweenLocalScale(this Transform t, float end, float duration) =>
        TweenLocalScale(t, new Vector3(end), duration);

    // ---- UI ----

    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 end, float duration) =>
        M.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration).SetTarget(r);

    public static Tween TweenAnchoredPositionX(this RectTransform r, float end, float duration) =>
        M.To(() => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, end, duration).SetTarget(r);

    public static Tween TweenAnchoredPositionY(this RectTransform r, float end, float duration) =>
        M.To(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, end, duration).SetTarget(r);

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 end, float duration) =>
        M.To(() => r.SizeDelta, v => r.SizeDelta = v, end, duration).SetTarget(r);

    /// <summary>The group's alpha (kept within 0..1 by the group).</summary>
    public static Tween TweenAlpha(this CanvasGroup g, float end, float duration) =>
        M.To(() => g.Alpha, v => g.Alpha = v, end, duration).SetTarget(g);

    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        M.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Only the alpha of the graphic's colour; its red, green and blue stay free.</summary>
    public static Tween TweenAlpha(this Graphic g, float end, float duration) =>
        M.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration).SetTarget(g);

    /// <summary>Types <paramref name="content"/> into the text from empty, a visible character at a
    /// time; rich-text tags are kept whole and closed (see <see cref="RichTextTypewriter"/>).
    /// Played backwards it un-types.</summary>
    public static Tween TweenText(this Text text, string content, float duration) =>
        M.Typewriter(v => text.Value = v, content, duration).SetTarget(text);

    // ---- rendering ----

    public static Tween TweenFieldOfView(this Camera c, float end, float duration) =>
        M.To(() => c.FieldOfView, v => c.FieldOfView = v, end, duration).SetTarget(c);

    public static Tween TweenOrthographicSize(this Camera c, float end, float duration) =>
        M.To(() => c.OrthographicSize, v => c.OrthographicSize = v, end, duration).SetTarget(c);

    public static Tween TweenBackgroundColor(this Camera c, Color end, float duration) =>
        M.To(() => c.BackgroundColor, v => c.BackgroundColor = v, end, duration).SetTarget(c);

    public static Tween TweenColor(this SpriteRenderer s, Color end, float duration) =>
        M.To(() => s.Color, v => s.Color = v, end, duration).SetTarget(s);

    public static Tween TweenAlpha(this SpriteRenderer s, float end, float duration) =>
        M.To(() => s.Color.A, v => s.Color = s.Color with { A = v }, end, duration).SetTarget(s);

    /// <summary>A colour property of the material ("_TintColor", ...).</summary>
    public static Tween TweenColor(this Material m, string property, Color end, float duration)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(property);
        return M.To(() => m.GetColor(property), v => m.SetColor(property, v), end, duration).SetTarget(m);
    }

    /// <summary>A float property of the material ("_ShineStrength", ...).</summary>
    public static Tween TweenFloat(this Material m, string property, float end, float duration)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(property);
        return M.To(() => m.GetFloat(property), v => m.SetFloat(property, v), end, duration).SetTarget(m);
    }

    public static Tween TweenVector(this Material m, string property, Vector4 end, float duration)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(property);
        return M.To(() => m.GetVector(property), v => m.SetVector(property, v), end, duration).SetTarget(m);
    }

    /// <summary>The offset of a texture of the material ("_MainTex", ...), for scrolling textures.</summary>
    public static Tween TweenTextureOffset(this Material m, string property, Vector2 end, float duration)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(property);
        return M.To(() => m.GetTextureOffset(property), v => m.SetTextureOffset(property, v), end, duration).SetTarget(m);
    }

    // ---- stopping ----

    /// <summary>Stops the tweens whose target is <paramref name="target"/> (started by these shortcuts,
    /// or given it with SetTarget). With <paramref name="complete"/> each jumps to its end values and
    /// runs its end action; without, they stay where they are. Returns how many were stopped.</summary>
    public static int KillTweens(this Component target, bool complete = false) => M.Kill(target, complete);

    /// <inheritdoc cref="KillTweens(Component, bool)"/>
    public static int KillTweens(this Material target, bool complete = false) => M.Kill(target, complete);

    /// <summary>True while a tween with <paramref name="target"/> as target is alive.</summary>
    public static bool IsTweening(this Component target) => M.IsTweening(target);

    /// <inheritdoc cref="IsTweening(Component)"/>
    public static bool IsTweening(this Material target) => M.IsTweening(target);
}
