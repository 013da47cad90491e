using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// One ball: its body, its look (ball and paint materials from the colour pack, the selected
/// skin's mesh and legendary effect), the shadow quad kept under it, and the light haptic when it
/// hits a border fast. It listens to the play and round-complete events from its start until the
/// round completes or it is destroyed with its platform.
/// </summary>
[ExecutionOrder(10)]
public sealed class SphereController : Component, ICollisionEnterHandler
{
    public enum LegendarySkinType
    {
        None = 0,
        Dollar = 1,
        Coin = 2,
        Heart = 3,
        Ivy = 4,
        Star = 5,
        Part = 6,
        Circle = 7,
        Grass = 8,
        Trail = 9,
    }

    /// <summary>A border hit faster than this gives a light haptic impulse.</summary>
    public const float HapticSpeed = 15f;

    public const string BorderColliderName = "borderCollider";

    public MeshRenderer? ballRenderer;
    public MeshRenderer? ballPaintRenderer;
    public ParticleSystem? particle;
    public Transform? extraCollider;
    public Rigidbody? Rigidbody;
    public ConstantForce? ConstantForce;
    public Transform? quad;
    public MeshFilter? _ballMeshFilter;
    public MeshFilter? _paintMeshFilter;

    public GameObject? dollarParticle;
    public List<Material> dollarBallMaterials = new();
    public GameObject? coinParticle;
    public List<Material> coinBallMaterials = new();
    public GameObject? heartParticle;
    public List<Material> heartBallMaterials = new();
    public GameObject? ivyParticle;
    public List<Material> ivyBallMaterials = new();
    public GameObject? starParticle;
    public List<Material> starBallMaterials = new();
    public GameObject? partParticle;
    public List<ParticleSystem> partParticleSystem = new();
    public GameObject? circleParticle;
    public List<ParticleSystem> circleParticleSystem = new();
    public GameObject? grassParticle;
    public Material? grassParticleMaterial;
    public List<ParticleSystem> grassParticleSystem = new();
    public GameObject? trailParticle;
    public Material? trailParticleMaterial;

    private bool subscribed;
    private float speedBeforeStep;
    private double lastBorderHitStep = -1;

    protected override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        ConstantForce = GetComponent<ConstantForce>();
        _ballMeshFilter = GetComponent<MeshFilter>();
        _paintMeshFilter = ballPaintRenderer?.GetComponent<MeshFilter>();
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(90f, e.Y, e.Z);
    }

    protected override void Start()
    {
        EventManager.OnPlay += OnPlay;
        EventManager.OnRoundComplete += OnRoundComplete;
        subscribed = true;
        GetMaterials();
    }

    protected override void Update()
    {
        if (quad is null) return;
        quad.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        quad.Position = Transform.Position + new Vector3(0f, -1f, 0f);
    }

    /// <summary>Notes the ball's speed as it goes into the physics step (after the speed cap), the speed a contact of that step meets.</summary>
    protected override void FixedUpdate()
    {
        if (Rigidbody is not null) speedBeforeStep = Rigidbody.Velocity.Length();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The start of play; a ball has nothing to do then.</summary>
    public void OnPlay()
    {
    }

    /// <summary>The round is over: the ball stops listening to both events.</summary>
    public void OnRoundComplete() => Unsubscribe();

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name != BorderColliderName) return;
        // A border is several boxes: one impact in a corner touches two of them in the same step.
        double step = Time.FixedTime;
        if (step == lastBorderHitStep) return;
        lastBorderHitStep = step;
        if (speedBeforeStep > HapticSpeed) MenuManager.Instance?.PlayHaptic(ImpactFeedback.Light);
    }

    /// <summary>Takes the ball's look from the colour pack on screen (the last play pack behind a daily bonus screen).</summary>
    public void GetMaterials()
    {
        var colors = ColorManager.Instance;
        var pack = colors?.PlayPack;
        if (pack is { dailyBonus: true }) pack = colors!.lastColorPack;
        if (pack is null)
        {
            ChangeSkin(SkinManager.Instance?.selectedSkin?.type ?? LegendarySkinType.None);
            return;
        }
        if (pack.special)
        {
            ChangeSkin(LegendarySkinType.None);
            if (particle is not null && ballPaintRenderer is not null) particle.Material = ballPaintRenderer.SharedMaterial;
            return;
        }
        int count = Math.Min(pack.ballMaterials.Count, pack.ballPaintMaterials.Count);
        if (count > 0)
        {
            int i = Rng.Range(0, count);
            if (ballRenderer is not null) ballRenderer.SharedMaterial = pack.ballMaterials[i];
            if (ballPaintRenderer is not null) ballPaintRenderer.SharedMaterial = pack.ballPaintMaterials[i];
            if (particle is not null) particle.Material = pack.ballPaintMaterials[i];
        }
        if (colors!.PlayPack is { bonus: true }) ChangeSkin(LegendarySkinType.None);
        else ChangeSkin(SkinManager.Instance?.selectedSkin?.type ?? LegendarySkinType.None);
    }

    /// <summary>Puts on the selected skin's mesh (ball and paint) and its effect.</summary>
    public void ChangeSkin(LegendarySkinType type)
    {
        var mesh = SkinManager.Instance?.SkinMesh;
        if (mesh is not null)
        {
            if (_ballMeshFilter is not null) _ballMeshFilter.Mesh = mesh;
            if (_paintMeshFilter is not null) _paintMeshFilter.Mesh = mesh;
        }
        SetLegendarySkin(type);
    }

    /// <summary>
    /// Shows the effect of a legendary skin (its motifs stamped into the paint), or none on a
    /// special or bonus pack. The plain paint stays on under the motifs: the percent counts the
    /// checkpoints a ball takes, and the paint a ball leaves must cover every one of them, which
    /// motifs scattered along its way do not.
    /// </summary>
    public void SetLegendarySkin(LegendarySkinType type)
    {
        DeactivateAllLegendarySkins();
        ballPaintRenderer?.GameObject.SetActive(true);
        var pack = ColorManager.Instance?.PlayPack;
        bool plainPack = pack is not null && (pack.special || pack.bonus);
        if (type != LegendarySkinType.None && !plainPack)
        {
            ShowEffect(type);
            return;
        }
        if (plainPack || pack is null) return;
        SetBallMaterial(pack.ballMaterials);
    }

    /// <summary>The ball wears a uniformly random material of the list (an empty list changes nothing).</summary>
    public void SetBallMaterial(List<Material> materials)
    {
        if (ballRenderer is null || materials.Count == 0) return;
        ballRenderer.SharedMaterial = materials[Rng.Range(0, materials.Count)];
    }

    /// <summary>The ball's colour becomes a random point of the pack's finish gradient (on the ball's own copy of its material).</summary>
    public void SetBallColorFromDoneGradient()
    {
        var gradient = ColorManager.Instance?.PlayPack?.doneParticleStartColor;
        if (ballRenderer is null || gradient is null) return;
        ballRenderer.Material.Color = gradient.Evaluate(Rng.Range(0f, 1f));
    }

    /// <summary>Each system's particles take a colour of the pack's finish gradient, drawn anew for every particle.</summary>
    public void SetPrticleColorFromDoneParticle(List<ParticleSystem> particleSystems)
    {
        var gradient = ColorManager.Instance?.PlayPack?.doneParticleStartColor;
        if (gradient is null) return;
        foreach (var ps in particleSystems)
            if (ps.Alive()) ps.StartColor = ParticleStartColor.RandomFrom(gradient);
    }

    /// <summary>Hides the ball's own particle, its paint mesh and every legendary effect.</summary>
    public void DeactivateAllLegendarySkins()
    {
        particle?.GameObject.SetActive(false);
        ballPaintRenderer?.GameObject.SetActive(false);
        foreach (var effect in EffectObjects()) effect?.SetActive(false);
    }

    /// <summary>The nine effect objects, in the order of <see cref="LegendarySkinType"/> from Dollar to Trail.</summary>
    public GameObject?[] EffectObjects() =>
        [dollarParticle, coinParticle, heartParticle, ivyParticle, starParticle, partParticle, circleParticle, grassParticle, trailParticle];

    /// <summary>The effect object of a legendary type, or null for <see cref="LegendarySkinType.None"/>.</summary>
    public GameObject? EffectObject(LegendarySkinType type) =>
        type is >= LegendarySkinType.Dollar and <= LegendarySkinType.Trail ? EffectObjects()[(int)type - 1] : null;

    private void ShowEffect(LegendarySkinType type)
    {
        EffectObject(type)?.SetActive(true);
        switch (type)
        {
            case LegendarySkinType.Dollar: SetBallMaterial(dollarBallMaterials); break;
            case LegendarySkinType.Coin: SetBallMaterial(coinBallMaterials); break;
            case LegendarySkinType.Heart: SetBallMaterial(heartBallMaterials); break;
            case LegendarySkinType.Ivy: SetBallMaterial(ivyBallMaterials); break;
            case LegendarySkinType.Star: SetBallMaterial(starBallMaterials); break;
            case LegendarySkinType.Part:
                SetPrticleColorFromDoneParticle(partParticleSystem);
                SetBallColorFromDoneGradient();
                break;
            case LegendarySkinType.Circle:
                SetPrticleColorFromDoneParticle(circleParticleSystem);
                SetBallColorFromDoneGradient();
                break;
            case LegendarySkinType.Grass:
            {
                var color = ballRenderer?.SharedMaterial?.Color ?? Color.White;
                foreach (var ps in grassParticleSystem)
                    if (ps.Alive()) ps.StartColor = color;
                break;
            }
            case LegendarySkinType.Trail:
                if (trailParticleMaterial is not null)
                    trailParticleMaterial.MainTexture = ColorManager.Instance?.PlayPack?.legendarySkinTrailSprite;
                SetBallColorFromDoneGradient();
                break;
        }
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        EventManager.OnRoundComplete -= OnRoundComplete;
        EventManager.OnPlay -= OnPlay;
    }
}
