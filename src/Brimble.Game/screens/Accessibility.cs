using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The three accessibility settings of the settings panel, each stored at once and applied to the
/// whole game: the colour-blind-safe paint (every colour pack's paint kept apart from the ground
/// it is laid on for the common colour-vision deficiencies, <see cref="SafePaint"/>), reduced
/// motion (<see cref="Motion"/>: no camera swings, confetti, streaks or shakes) and the UI scale
/// (<see cref="UiWorld.UiScale"/>: 100, 125 or 150 %, every canvas as far as it stays unclipped).
/// They are read when the game starts; a stored UI scale that is not one of the three reads as
/// 100 % with one log line.
/// </summary>
public sealed class Accessibility : Component
{
    public const string OnText = MenuManager.VibrationOnText;
    public const string OffText = MenuManager.VibrationOffText;

    /// <summary>The UI scales offered, in percent, in the order the switch goes through them.</summary>
    public static readonly int[] UiScales = [100, 125, 150];

    public static Accessibility? Instance;

    public bool colorBlindPaint;
    public bool reducedMotion;

    /// <summary>One of <see cref="UiScales"/>.</summary>
    public int uiScale = 100;

    /// <summary>The switches' state pills and labels in the settings panel (any may be missing).</summary>
    public Image? colorBlindState, reducedMotionState, uiScaleState;
    public Text? colorBlindText, reducedMotionText, uiScaleText;

    private readonly HashSet<ColorPack> safePacks = new();

    protected override void Awake()
    {
        Instance = this;
        Load();
        ApplyMotion();
        ApplyUiScale();
        Draw();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The stored settings, checked.</summary>
    public void Load()
    {
        if (!GameContext.IsRunning) return;
        var store = GameContext.Current.Settings;
        colorBlindPaint = store.GetFlag(StoredKeys.ColorBlindPaint);
        reducedMotion = store.GetFlag(StoredKeys.ReducedMotion);
        int stored = store.GetInt(StoredKeys.UiScale, 100);
        uiScale = Array.IndexOf(UiScales, stored) >= 0 ? stored : 100;
        if (uiScale != stored) Log.Warning($"The stored UI scale {stored} % is not one of 100, 125 or 150 %; the game uses 100 %.");
    }

    /// <summary>The colour-blind-safe paint switch: flips, is stored and is applied to the paint on screen.</summary>
    public void OnColorBlindButton()
    {
        colorBlindPaint = !colorBlindPaint;
        Store(StoredKeys.ColorBlindPaint, colorBlindPaint);
        ApplyPaint();
        Draw();
    }

    /// <summary>The reduced-motion switch: flips, is stored and is applied.</summary>
    public void OnReducedMotionButton()
    {
        reducedMotion = !reducedMotion;
        Store(StoredKeys.ReducedMotion, reducedMotion);
        ApplyMotion();
        Draw();
    }

    /// <summary>The UI scale switch: the next of 100, 125 and 150 %, round again; stored and applied.</summary>
    public void OnUiScaleButton()
    {
        int at = Array.IndexOf(UiScales, uiScale);
        uiScale = UiScales[(at + 1) % UiScales.Length];
        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.UiScale, uiScale);
        ApplyUiScale();
        Draw();
    }

    /// <summary>
    /// The paint of the colour packs in play (the current one and the last ordinary one) for the
    /// ground of the platform on screen, safe or as the packs give it; a pack made safe before is
    /// given its own colours back when the setting goes off. Called by every new platform too.
    /// </summary>
    public void ApplyPaint()
    {
        var colors = ColorManager.Instance;
        var ground = PlatformController.Instance?.platformMaterial?.Color;
        if (!colorBlindPaint)
        {
            foreach (var pack in safePacks) SafePaint.Apply(pack, Color.White, safe: false);
            safePacks.Clear();
            return;
        }
        if (colors is null || ground is not { } g) return;
        foreach (var pack in new[] { colors.currentColorPack, colors.lastColorPack })
        {
            if (pack is null) continue;
            SafePaint.Apply(pack, g, safe: true);
            safePacks.Add(pack);
        }
    }

    private void ApplyMotion() => Motion.Of(Scene).Reduced = reducedMotion;

    private void ApplyUiScale() => UiWorld.Of(Scene).UiScale = uiScale / 100f;

    private static void Store(StoredKey key, bool value)
    {
        if (GameContext.IsRunning) GameContext.Current.Settings.SetFlag(key, value);
    }

    /// <summary>The switches show their states.</summary>
    public void Draw()
    {
        DrawSwitch(colorBlindState, colorBlindText, colorBlindPaint, colorBlindPaint ? OnText : OffText);
        DrawSwitch(reducedMotionState, reducedMotionText, reducedMotion, reducedMotion ? OnText : OffText);
        DrawSwitch(uiScaleState, uiScaleText, uiScale != 100, $"{uiScale} %");
    }

    private static void DrawSwitch(Image? face, Text? label, bool on, string text)
    {
        var look = on ? GameUi.SwitchOn : GameUi.SwitchOff;
        if (face.Alive()) face!.Color = look.Face;
        if (label.Alive())
        {
            label!.Value = text;
            label.Color = look.Ink;
        }
    }
}
