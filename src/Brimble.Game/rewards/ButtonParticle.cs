using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The one shared sparkle burst of rewards and purchases, played at a button or a 3D object with
/// a size and a colour chosen by the kind of event (<see cref="Type"/>). Each
/// <see cref="Play"/> moves the effect to its target and shoots a fresh burst; the sparkles of
/// an earlier burst live out their lives where they were.
/// <para>A screen element has no place of its own in the 3D world: the effect goes to the point
/// that shows in its middle, <see cref="ScreenDepth"/> in front of the main camera. A 3D target
/// lends the effect its object layer, so the sparkles show through the camera that shows the
/// target: a bought skin's through the skin panel's camera, at the skin. A play on another
/// layer than the last one clears the sparkles still flying, which that layer's camera would
/// show out of place. On the default sorting layer the sparkles are part of the 3D picture,
/// under every screen; on the screen layer they draw over the 3D picture just under the canvas
/// of their target (or under every canvas, for a 3D target), so they never cover a control.</para>
/// </summary>
public sealed class ButtonParticle : Component
{
    /// <summary>The kinds of event the effect is played for.</summary>
    public enum Type
    {
        Skin3d = 0,
        SkinButton = 1,
        Chest3d = 2,
        ChestButton = 3,
        Mysterious = 4,
        X3 = 5,
        SkinPrice = 6,
        LevelPackButton = 7,
    }

    /// <summary>A start size range and the speed multiplier over the particles' lifetime.</summary>
    public readonly record struct SizeSet(FloatRange StartSize, float SpeedMultiplier);

    /// <summary>The size set of effects at a 3D object.</summary>
    public static readonly SizeSet Set3D = new(new FloatRange(1f, 2f), 0.5f);

    /// <summary>The size set of effects at a screen element.</summary>
    public static readonly SizeSet ScreenSet = new(new FloatRange(0.1f, 0.3f), 0.1f);

    /// <summary>The size set of the mysterious gift.</summary>
    public static readonly SizeSet MysteriousSet = new(new FloatRange(1.5f, 3f), 0.8f);

    /// <summary>How far in front of the main camera the effect is played at a screen element, in world units.</summary>
    public const float ScreenDepth = 4f;

    /// <summary>The emitter's radius as a share of the largest start size of the set.</summary>
    public const float RadiusShare = 0.25f;

    public static ButtonParticle? Instance;

    /// <summary>The effect's particle system (which draws itself), taken from this object when it wakes.</summary>
    public ParticleSystem? particle;

    public Gradient skin3dColor = new();
    public Gradient skinButtonColor = new();
    public Gradient chest3dColor = new();
    public Gradient chestButtonColor = new();
    public Gradient mysteriousColor = new();

    /// <summary>Rebuilt at every <see cref="Type.X3"/> play from the colour theme's coin colour to white.</summary>
    public Gradient x3Color = new();

    public Gradient levelPacksColor = new();

    protected override void Awake()
    {
        Instance = this;
        particle = GetComponent<ParticleSystem>();
        if (particle is null) Log.Error("ButtonParticle: its object has no particle system; rewards play without their sparkles.");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Plays the effect at <paramref name="targetPosition"/>: scale one, at the target's world
    /// position (a screen element's point in front of the camera) and on a 3D target's object
    /// layer (the default one for a screen element), on the screen sorting layer
    /// when <paramref name="sortingLayerUi"/> and the default one otherwise; then, with the size set and
    /// gradient of <paramref name="type"/> (each sparkle a random colour of it), a new burst.
    /// <see cref="Type.SkinPrice"/> in gallery mode stops once placed and layered, starting nothing.
    /// </summary>
    public void Play(Transform targetPosition, Type type, bool sortingLayerUi)
    {
        ArgumentNullException.ThrowIfNull(targetPosition);
        var ps = particle;
        if (!ps.Alive()) return;
        Transform.LocalScale = Vector3.One;
        Transform.Position = WorldPositionOf(targetPosition, out var canvas);
        var target = targetPosition.GameObject;
        int layer = target.GetComponent<RectTransform>() is null ? target.Layer : Layers.Default;
        if (GameObject.Layer != layer)
        {
            ps!.Stop(clear: true);
            GameObject.Layer = layer;
        }
        ps!.SortingLayerID = sortingLayerUi ? SortingLayers.Screen : SortingLayers.Default;
        ps.SortingOrder = sortingLayerUi && canvas is not null ? canvas.DrawOrder : 0;

        if (type == Type.SkinPrice && (GameController.Instance?.gallaryMode ?? false)) return;

        var set = SizeSetOf(type);
        ps.StartSize = set.StartSize;
        ps.SpeedMultiplier = set.SpeedMultiplier;
        ps.Shape.Radius = set.StartSize.Max * RadiusShare;
        if (type == Type.X3) RebuildX3Color();
        ps.StartColor = ParticleStartColor.RandomFrom(GradientOf(type));
        // A new burst each time, even while the last one is still flying.
        ps.Stop(clear: false);
        ps.Play();
    }

    /// <summary>Stops the emission; with <paramref name="clear"/> the sparkles alive go too.</summary>
    public void Stop(bool clear)
    {
        if (particle.Alive()) particle!.Stop(clear);
    }

    /// <summary>The size set a kind of event plays with.</summary>
    public static SizeSet SizeSetOf(Type type) => type switch
    {
        Type.Skin3d or Type.Chest3d => Set3D,
        Type.Mysterious => MysteriousSet,
        _ => ScreenSet,
    };

    /// <summary>The gradient a kind of event takes its colours from.</summary>
    public Gradient GradientOf(Type type) => type switch
    {
        Type.Skin3d => skin3dColor,
        Type.SkinButton => skinButtonColor,
        Type.Chest3d => chest3dColor,
        Type.ChestButton => chestButtonColor,
        Type.Mysterious or Type.SkinPrice => mysteriousColor,
        Type.X3 => x3Color,
        Type.LevelPackButton => levelPacksColor,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a kind of button particle."),
    };

    /// <summary>Two colour keys, the colour theme's coin colour at 0 and white at 1, and no alpha keys.</summary>
    private void RebuildX3Color()
    {
        var pack = ColorManager.Instance?.currentColorPack;
        var coin = pack is null ? Color.White : ColorManager.CoinColorOf(pack);
        x3Color.SetKeys([new GradientColorKey(coin, 0f), new GradientColorKey(Color.White, 1f)], []);
    }

    /// <summary>A 3D object's own position, or where a screen element shows at <see cref="ScreenDepth"/> (its canvas given).</summary>
    private static Vector3 WorldPositionOf(Transform target, out Canvas? canvas)
    {
        canvas = null;
        if (target.GameObject.GetComponent<RectTransform>() is not { } rect) return target.Position;
        canvas = ScreenSpace.RootCanvas(target);
        if (ScreenSpace.TryWorldPoint(rect, ScreenDepth, out var point, out _)) return point;
        Log.Warning($"ButtonParticle: the screen element \"{target.GameObject.Name}\" cannot be placed in the world (no main camera or no canvas); the sparkles play at its transform.");
        return target.Position;
    }
}
