using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// A 3D coin of the play field: its model (<see cref="obj"/>, which moves, spins and goes when
/// the coin is collected) and its shadow.
/// <para>When it starts, a coin of the play field claims a free checkpoint of the round
/// (<see cref="LevelManager.GetPoint"/>) and sits on it; a platform with no free checkpoint left
/// gets no coin: the coin removes itself and the round goes on. A coin thrown from a chest
/// (<see cref="forChest"/>) or shown on a screen (<see cref="forPanel"/>) stays where it was put.
/// Every coin's model then turns the way the main camera looks, so its face is towards the
/// player, and bobs and sways gently (<see cref="animator"/>) until it is collected or its idle
/// is stopped (<see cref="StopIdle"/>).</para>
/// <para>Collected (<see cref="CoinAnim(float, bool)"/>), a burst of sparkles marks its place; a
/// bonus-level coin spins up and vanishes without touching the wallet, any other coin flies
/// into the coin counter, counted in the wallet at once when asked and shown on the counter
/// when it lands. A chest coin is first thrown out around its chest
/// (<see cref="CoinAnim(ICoinChest)"/>) and then collected, adding 1.</para>
/// </summary>
public sealed class Coin : Component, ICheckPointCoin
{
    /// <summary>How far a bonus-level coin rises while it spins away.</summary>
    public const float BonusRise = 5f;

    /// <summary>The turn about the vertical of a collected coin, in degrees.</summary>
    public const float CollectTurn = 1000f;

    /// <summary>The size a bonus-level coin swells to before it shrinks away.</summary>
    public const float BonusSwell = 1.5f;

    /// <summary>How long the sparkles of a collected coin stay in the scene.</summary>
    public const float BurstSeconds = 1.5f;

    /// <summary>The height of the idle bob.</summary>
    public const float BobHeight = 0.12f;

    /// <summary>The idle sway to either side about the coin's upright axis, in degrees.</summary>
    public const float SwayDegrees = 18f;

    /// <summary>Seconds of one half of the idle loop (up and one way, then down and back).</summary>
    public const float IdleHalfSeconds = 0.9f;

    /// <summary>The radius of the disc round the chest a chest coin is thrown into, in the chest's coin space.</summary>
    public const float ThrowRadius = 2f;

    /// <summary>The depth a thrown chest coin lands at, in the chest's coin space (towards the viewer).</summary>
    public const float ThrowDepth = -0.5f;

    /// <summary>The shortest and longest throw of a chest coin, in seconds.</summary>
    public const float ThrowMinSeconds = 0.2f, ThrowMaxSeconds = 0.5f;

    /// <summary>The room a coin keeps between its edge and a wall.</summary>
    public const float WallClearance = 0.1f;

    /// <summary>Directions round the coin in which it feels for walls.</summary>
    private const int WallProbes = 12;

    /// <summary>The coin's model.</summary>
    public GameObject? obj;

    /// <summary>The shadow under the coin.</summary>
    public GameObject? shadow;

    /// <summary>What the idle animation moves: the model's inner part, so the model itself keeps the camera's rotation.</summary>
    public Transform? idlePart;

    /// <summary>The idle animation, looping until the coin is collected.</summary>
    public Sequence animator;

    /// <summary>The sparkles played where the coin is collected.</summary>
    public Template? particlePrefab;

    /// <summary>A coin of a bonus level: collected, it spins away without touching the wallet.</summary>
    public bool forBonus;

    /// <summary>A coin thrown out of a chest.</summary>
    public bool forChest;

    /// <summary>A coin shown on a screen (the bonus panel's): it claims no checkpoint, and collected it flies to the counter.</summary>
    public bool forPanel;

    /// <summary>The checkpoint the coin lies on, once it has claimed one.</summary>
    public CheckPointController? CheckPoint { get; private set; }

    /// <summary>True once the coin has been collected; it is collected only once.</summary>
    public bool Collected { get; private set; }

    /// <summary>True once the coin has been thrown out of a chest; it is thrown only once.</summary>
    public bool Thrown { get; private set; }

    private bool idleStopped;

    protected override void Start()
    {
        if (!forChest && !forPanel && !ClaimCheckPoint()) return;
        FaceCamera();
        if (!idleStopped) StartIdle();
    }

    /// <summary>Stops the idle bob and sway where they are, and keeps them from starting.</summary>
    public void StopIdle()
    {
        idleStopped = true;
        if (animator.IsActive) animator.Kill();
    }

    /// <summary>
    /// Throws the coin out of <paramref name="chest"/>: the shadow hides, and the coin moves (in the
    /// space of the chest's coin parent, which it joins keeping its place) to a random point of the
    /// disc of radius <see cref="ThrowRadius"/> round the chest at depth <see cref="ThrowDepth"/>,
    /// over 0.2 to 0.5 s; there it is collected in 1 s, adding 1 coin to the wallet.
    /// </summary>
    public void CoinAnim(ICoinChest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (Thrown || Collected) return;
        Thrown = true;
        shadow?.SetActive(false);
        var t = Transform;
        if (chest.CoinParent is { } parent && parent.Alive() && !ReferenceEquals(t.Parent, parent)) t.SetParent(parent, worldPositionStays: true);
        var spot = Rng.InsideUnitCircle() * ThrowRadius;
        t.TweenLocalPosition(new Vector3(spot.X, spot.Y, ThrowDepth), Rng.Range(ThrowMinSeconds, ThrowMaxSeconds))
            .OnComplete(() => CoinAnim(1f, true));
    }

    protected override void OnDestroy()
    {
        if (animator.IsActive) animator.Kill();
    }

    /// <summary>
    /// Collects the coin over <paramref name="duration"/> seconds: sparkles at its place, the
    /// shadow and the idle animation stop; a bonus-level coin spins up and vanishes, any other
    /// flies into the coin counter (adding 1 to the wallet at once when
    /// <paramref name="addToYourCoin"/>, the counter showing it when the coin lands).
    /// </summary>
    public void CoinAnim(float duration, bool addToYourCoin)
    {
        if (Collected) return;
        Collected = true;
        duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;

        var model = obj.Alive() && obj!.ActiveInHierarchy ? obj : null;
        PlayBurst(model?.Transform.Position ?? Transform.Position);
        shadow?.SetActive(false);
        if (animator.IsActive) animator.Kill();

        if (forBonus) SpinAway(model, duration);
        else FlyToCounter(model, duration, addToYourCoin);
    }

    /// <summary>
    /// Sits on a free checkpoint of the round: marks it as holding this coin and becomes its
    /// child at its middle, keeping its own size whatever the checkpoint's scale, with the model
    /// and shadow brought down to the ground the checkpoint floats above. False when none is free
    /// (or no level is playing): the coin has then removed itself.
    /// </summary>
    private bool ClaimCheckPoint()
    {
        var levels = LevelManager.Instance;
        var point = levels.Alive() ? levels!.GetPoint() : null;
        if (point is null)
        {
            Log.Info(levels.Alive()
                ? "Coin: no free checkpoint on this platform; the coin leaves the round."
                : "Coin: no level is playing, so no checkpoint to lie on; the coin leaves the round.");
            Scene.Destroy(GameObject);
            return false;
        }

        point.withCoin = true;
        point.coin = this;
        CheckPoint = point;
        var t = Transform;
        t.SetParent(point.Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        var s = point.Transform.LossyScale;
        t.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));

        var down = new Vector3(0f, levels!.checkPointScale, 0f);
        if (obj.Alive()) obj!.Transform.LocalPosition -= down;
        if (shadow.Alive()) shadow!.Transform.LocalPosition -= down;
        KeepClearOfWalls();
        return true;
    }

    /// <summary>
    /// A checkpoint can lie right against a wall of the platform, closer than the coin is wide:
    /// the coin then stands off the walls (and anything else solid but the balls) around it, so
    /// that no part of it sinks into one.
    /// </summary>
    private void KeepClearOfWalls()
    {
        if (!obj.Alive()) return;
        var centre = obj!.Transform.Position;
        const float reach = CoinModel.Radius + WallClearance;
        Span<Vector3> directions = stackalloc Vector3[WallProbes];
        Span<float> shortBy = stackalloc float[WallProbes];
        var push = Vector3.Zero;
        for (int i = 0; i < WallProbes; i++)
        {
            float phi = 2f * MathF.PI * i / WallProbes;
            directions[i] = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            shortBy[i] = 0f;
            if (!Scene.Physics.Raycast(centre, directions[i], reach, out var hit)) continue;
            if (hit.GameObject.CompareTag(CheckPointController.BallTag)) continue;
            shortBy[i] = reach - hit.Distance;
            push -= directions[i] * shortBy[i];
        }
        if (push.LengthSquared() < 1e-8f) return;
        // Away from the walls felt, until the nearest wall ahead of a probe is a reach away
        // measured along the push (a slanted probe meets a wall further off than it stands).
        var away = Vector3.Normalize(push);
        float distance = 0f;
        for (int i = 0; i < WallProbes; i++)
        {
            float along = -Vector3.Dot(directions[i], away);
            if (shortBy[i] <= 0f || along <= 0.3f) continue;
            float hitDistance = reach - shortBy[i];
            distance = MathF.Max(distance, reach - hitDistance * along);
        }
        var offset = away * MathF.Min(distance, reach);
        obj.Transform.Position += offset;
        if (shadow.Alive()) shadow!.Transform.Position += offset;
    }

    /// <summary>The model takes the main camera's world rotation: its face is towards the player.</summary>
    private void FaceCamera()
    {
        var camera = RenderWorld.Of(Scene).MainCamera;
        if (!obj.Alive()) return;
        if (camera is null)
        {
            Log.Warning("Coin: there is no main camera to face; the coin keeps its own rotation.");
            return;
        }
        obj!.Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>The idle loop: up and swaying one way, then down and back, from a random point of it so the coins do not move in step.</summary>
    private void StartIdle()
    {
        var part = idlePart;
        if (!part.Alive()) return;
        var rest = part!.LocalPosition;
        var left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SwayDegrees * MathUtil.Deg2Rad);
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SwayDegrees * MathUtil.Deg2Rad);
        part.LocalRotation = left;
        animator = Scene.Tweens.Sequence()
            .Append(part.TweenLocalPosition(rest + new Vector3(0f, BobHeight, 0f), IdleHalfSeconds).SetEase(Ease.InOutSine))
            .Join(part.TweenLocalRotation(right, IdleHalfSeconds).SetEase(Ease.InOutSine))
            .Append(part.TweenLocalPosition(rest, IdleHalfSeconds).SetEase(Ease.InOutSine))
            .Join(part.TweenLocalRotation(left, IdleHalfSeconds).SetEase(Ease.InOutSine))
            .SetLoops(-1)
            .SetTarget(part);
        animator.Goto(Rng.Range(0f, 2f * IdleHalfSeconds), andPlay: true);
    }

    private void PlayBurst(Vector3 at)
    {
        if (particlePrefab is null) return;
        var burst = Scene.Instantiate(particlePrefab);
        burst.Transform.Position = at;
        Scene.Destroy(burst, BurstSeconds);
    }

    /// <summary>
    /// A bonus-level coin: the model leaves the coin, keeping its place in the world, turns by
    /// <see cref="CollectTurn"/> degrees about the vertical while it rises by
    /// <see cref="BonusRise"/>, swells to <see cref="BonusSwell"/> in the first half and
    /// shrinks to nothing in the second, and is then destroyed. The wallet is left alone.
    /// </summary>
    private void SpinAway(GameObject? model, float duration)
    {
        if (model is null) return;
        var t = model.Transform;
        t.SetParent(null, worldPositionStays: true);
        var start = t.Rotation;
        Scene.Tweens.To(() => 0f, a => t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathUtil.Deg2Rad) * start, CollectTurn, duration)
            .SetTarget(t);
        t.TweenPosition(t.Position + new Vector3(0f, BonusRise, 0f), duration);
        float half = duration * 0.5f;
        Scene.Tweens.Sequence()
            .Append(t.TweenLocalScale(BonusSwell, half).SetEase(Ease.InQuad))
            .Append(t.TweenLocalScale(0f, half))
            .AppendCallback(() => Scene.Destroy(model))
            .SetTarget(t);
    }

    /// <summary>
    /// Any other coin: 1 coin into the wallet at once (when asked), the counter not yet
    /// refreshed; the model moves under the counter's coin target (into a landing frame there,
    /// <see cref="CoinFlightTarget"/>), keeping its place in the world, and over the duration
    /// flies to it (ease-in), turning by <see cref="CollectTurn"/> degrees about the vertical and
    /// growing to <see cref="CoinFlightTarget.LandingScale"/> in the frame (ease-in), which is the
    /// size of the counter's coin. When it lands the counter shows the new wallet and the model
    /// is destroyed with its frame.
    /// </summary>
    private void FlyToCounter(GameObject? model, float duration, bool addToYourCoin)
    {
        var wallet = GameController.Instance;
        if (!wallet.Alive())
        {
            Log.Error("Coin: no wallet is in the game; the collected coin is not counted.");
            if (model is not null) Scene.Destroy(model);
            return;
        }
        if (addToYourCoin) wallet!.GetCoin(1, false);

        var target = wallet!.coinAnimParent;
        if (model is null || !target.Alive())
        {
            if (model is not null)
            {
                Log.Warning("Coin: the wallet has no coin target to fly to; the counter is refreshed at once.");
                Scene.Destroy(model);
            }
            wallet.InitCoinText();
            return;
        }

        var t = model.Transform;
        var frame = CoinFlightTarget.FrameFor(target!, t.Position);
        t.SetParent(frame, worldPositionStays: true);
        var start = t.LocalRotation;
        t.TweenLocalPosition(Vector3.Zero, duration).SetEase(Ease.InQuad)
            .OnComplete(() =>
            {
                if (wallet.Alive()) wallet.InitCoinText();
                Scene.Destroy(model);
                Scene.Destroy(frame.GameObject);
            });
        Scene.Tweens.To(() => 0f, a => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathUtil.Deg2Rad) * start, CollectTurn, duration)
            .SetTarget(t);
        t.TweenLocalScale(CoinFlightTarget.LandingScale, duration).SetEase(Ease.InQuad);
    }

    private static float Inverse(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 1f;
}
