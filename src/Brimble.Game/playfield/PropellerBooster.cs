using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// A propeller on the play field: folded into the ground when it starts, it unfolds two seconds
/// of real time later (its body grows up out of the ground over 0.5 s, then its blades grow
/// sideways over 0.5 s) and stays open. It turns about its own up axis by <see cref="angel"/>
/// degrees every frame, and once open every ball that hits it doubles that turning speed, up to
/// <see cref="MaxAngel"/> degrees a frame. Its body and blades carry their own colliders, whose
/// contacts reach it through a <see cref="BoosterContact"/> on each.
/// <para>
/// While folded its body lets the checkpoint rays through to the ground below it; the
/// checkpoints there would end up inside the body once it unfolds, out of every ball's reach
/// (and those just round it nearly so, with the blades sweeping past), so the checkpoint laying
/// asks <see cref="Covers"/> and leaves those points out.
/// </para>
/// </summary>
public sealed class PropellerBooster : Component, ICollisionEnterHandler
{
    /// <summary>The turning step it (re)starts with, degrees a frame.</summary>
    public const float StartAngel = 5f;

    /// <summary>
    /// The turning step never doubles past this, degrees a frame (three hits from the start
    /// reach it). Faster still, the blades would jump through a ball within one frame.
    /// </summary>
    public const float MaxAngel = 40f;

    /// <summary>Real seconds from the start until it unfolds.</summary>
    public const float UnfoldAfterSeconds = 2f;

    /// <summary>Seconds the body takes to grow, and then the blades.</summary>
    public const float GrowSeconds = 0.5f;

    /// <summary>The blades' length when open: their X scale.</summary>
    public const float OpenBladeScale = 5f;

    /// <summary>The body, which grows out of the ground (Y scale 0 to 1).</summary>
    public Transform? parent;

    /// <summary>The blades, which grow sideways (X scale 0 to 5).</summary>
    public List<Transform> props = new();

    /// <summary>The propeller has unfolded and reacts to balls.</summary>
    public bool opened;

    /// <summary>Turning step in degrees a frame.</summary>
    public float angel = StartAngel;

    /// <summary>The radius of the body across, in the propeller's own units: what it covers of the ground once grown.</summary>
    public float bodyRadius = 0.7f;

    /// <summary>How far out from its axis the open blades reach, in its own units: balls within it are kept awake.</summary>
    public float bladeReach = 1.75f;

    private Tween unfold;

    protected override void Start()
    {
        angel = StartAngel;
        Init();
        unfold = Scene.Tweens.DelayedCall(UnfoldAfterSeconds, Restart, ignoreTimeScale: true);
    }

    protected override void OnDestroy()
    {
        unfold.Kill();
        if (parent.Alive()) parent!.KillTweens();
        foreach (var blade in props)
            if (blade.Alive()) blade.KillTweens();
    }

    /// <summary>Folds the propeller: every blade's X scale and the body's Y scale go to 0 (the other axes kept), and it is not open.</summary>
    public void Init()
    {
        foreach (var blade in props)
        {
            if (!blade.Alive()) continue;
            blade.LocalScale = blade.LocalScale with { X = 0f };
            blade.GameObject.SetActive(false);
        }
        if (parent.Alive())
        {
            parent!.LocalScale = parent.LocalScale with { Y = 0f };
            parent.GameObject.SetActive(false);
        }
        opened = false;
    }

    /// <summary>Unfolds it: the body shows and grows to full height, then the blades grow on their own while it opens.</summary>
    public void Restart()
    {
        angel = StartAngel;
        if (!parent.Alive())
        {
            GrowBlades();
            return;
        }
        parent!.GameObject.SetActive(true);
        parent.KillTweens();
        parent.TweenLocalScaleY(1f, GrowSeconds).OnComplete(GrowBlades);
    }

    /// <summary>Every frame: a turn about its own up axis by <see cref="angel"/> degrees.</summary>
    protected override void Update() => RotatePropeller();

    public void RotatePropeller() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, angel * MathF.PI / 180f);

    /// <summary>
    /// Balls within the blades' reach are woken: the blades move by being put where they turn to,
    /// which does not wake a ball that has fallen asleep in their way.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!opened) return;
        var balls = PlatformController.Instance?.sphereList;
        if (balls is null) return;
        var at = Transform.Position;
        float reach = (bladeReach + 1.5f) * Transform.LossyScale.X;
        for (int i = 0; i < balls.Count; i++)
        {
            var body = balls[i].Alive() ? balls[i].Rigidbody : null;
            if (body is null || !body.IsSleeping) continue;
            var p = balls[i].Transform.Position;
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz <= reach * reach) body.WakeUp();
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (PinBallBooster.BallOf(collision) is not null) Hit();
    }

    /// <summary>A ball hit it: once open, the turning speed doubles (up to <see cref="MaxAngel"/>); before, nothing changes.</summary>
    public void Hit()
    {
        if (!opened) return;
        angel = MathF.Min(angel * 2f, MaxAngel);
    }

    /// <summary>
    /// How far round the body the ground counts as covered too: a ball can touch a checkpoint
    /// there only pressed against the body, which the blades turning past it at up to 40 degrees a
    /// frame do not let it do for long.
    /// </summary>
    public const float HubClearance = 0.6f;

    /// <summary>Whether the grown body, or the narrow ring round it no ball can stay in, stands over the ground point <paramref name="point"/> (seen from above).</summary>
    public bool Covers(Vector3 point)
    {
        var at = Transform.Position;
        float r = (bodyRadius + HubClearance) * Transform.LossyScale.X;
        float dx = point.X - at.X, dz = point.Z - at.Z;
        return dx * dx + dz * dz < r * r;
    }

    private void GrowBlades()
    {
        foreach (var blade in props)
        {
            if (!blade.Alive()) continue;
            blade.GameObject.SetActive(true);
            blade.KillTweens();
            blade.TweenLocalScaleX(OpenBladeScale, GrowSeconds);
        }
        opened = true;
    }
}
