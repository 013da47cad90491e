using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Builds the skin panel's 3D scene from the catalogue, on the skins' own layer, high above the
/// play field where nothing else is: the camera that draws it over the main camera's picture
/// and picks skins, the studio light that lights it, and under <see cref="SkinManager.skinPanel3D"/>
/// one page object per group with its skins in rows of three. Each skin is its ball model (the
/// look's generated meshes), its two locked looks (a "?" ball, and a gift box for the chest-only
/// skins), its "?" and day labels in 3D text, and its selection circle. The page faces the
/// camera, which looks along −Z, so a skin's local −Z (its "depth") points at the viewer.
/// </summary>
public static class SkinSceneBuilder
{
    /// <summary>The height the skin scene stands at, far above the play field.</summary>
    public const float SceneHeight = 200f;

    /// <summary>The camera's distance in front of the page and its field of view: the page's three rows fill the middle of the view.</summary>
    public const float CameraDistance = 40f, CameraFieldOfView = 27f;

    /// <summary>The distance between the middles of neighbouring skins, across and down.</summary>
    public const float ColumnSpacing = 2.6f, RowSpacing = 2.6f;

    /// <summary>How far below the page's middle the camera looks: the page stands a little above the middle of the view, clear of the tray.</summary>
    public const float CameraDrop = 0.6f;

    public const int Columns = 3;

    /// <summary>Where the offer's ball stands, above the middle of the view.</summary>
    public static readonly Vector3 OfferBallPosition = new(0f, SceneHeight + 1.6f, 0f);

    public const float OfferBallScale = 2.2f;

    public static readonly Color LockedColor = Color.FromHex("#5B4FC7");
    public static readonly Color GiftColor = Color.FromHex("#D6336C");
    public static readonly Color GiftLidColor = Color.FromHex("#B8285A");
    public static readonly Color RibbonColor = Color.FromHex("#FFC93C");
    public static readonly Color CircleColor = Color.White;
    public static readonly Color CircleRimColor = Color.FromHex("#7C5CFF");
    public static readonly Color DayLabelColor = Color.FromHex("#FFE27A");

    /// <summary>What the scene builder made, for the panel builder and the catalogue.</summary>
    public sealed record Built(Transform Panel3D, Transform Content, Camera Camera, GameObject Offer3D, IReadOnlyList<SkinGroup> Groups);

    /// <summary>Builds the panel's scene from <paramref name="catalogue"/>, its skins wearing <paramref name="models"/> (one per skin, in catalogue order).</summary>
    public static Built Compose(Scene scene, SkinCatalogueDefinition catalogue, IReadOnlyList<SkinMeshes> models)
    {
        var light = new GameObject(scene, "Skin Light") { Layer = Layers.Skins };
        // The key light comes from the upper left in front of the page.
        light.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.45f, -0.6f, -0.66f)), Vector3.UnitY);
        var lamp = light.AddComponent<Light>();
        lamp.Color = Color.FromHex("#FFF8F0");
        lamp.Intensity = 0.95f;
        lamp.CullingMask = Layers.SkinsMask;

        var cameraObject = new GameObject(scene, "Skin Camera") { Layer = Layers.Skins };
        cameraObject.Transform.Position = new Vector3(0f, SceneHeight - CameraDrop, CameraDistance);
        cameraObject.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 400f;
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.CullingMask = Layers.SkinsMask;
        camera.Depth = 1f;

        var panel = new GameObject(scene, "Skin Panel 3D") { Layer = Layers.Skins };
        panel.Transform.Position = new Vector3(0f, SceneHeight, SkinManager.PanelAwayDepth);
        // Faces the camera: the page's local −Z points along world +Z, at the viewer.
        panel.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var content = new GameObject(scene, "Skin Content", panel.Transform) { Layer = Layers.Skins };

        var parts = new SharedParts();
        int next = 0;
        var groups = new List<SkinGroup>();
        foreach (var g in catalogue.groups)
        {
            var page = new GameObject(scene, "Skin Group " + g.name, content.Transform) { Layer = Layers.Skins };
            page.SetActive(false);
            var group = page.AddComponent<SkinGroup>();
            group.unlockWithGifts = g.unlockWithGifts;
            group.legendarySkinsGroup = g.legendarySkinsGroup;
            int rows = (g.skins.Count + Columns - 1) / Columns;
            for (int i = 0; i < g.skins.Count; i++)
            {
                int row = i / Columns, column = i % Columns;
                int inRow = Math.Min(Columns, g.skins.Count - row * Columns);
                // Rows run left to right on screen; the camera's right is the page's local +X turned round.
                var at = new Vector3((column - (inRow - 1) / 2f) * ColumnSpacing, ((rows - 1) / 2f - row) * RowSpacing, 0f);
                ComposeSkin(scene, page.Transform, group, g.skins[i], models[next++], catalogue, at, parts, camera);
            }
            groups.Add(group);
        }
        panel.SetActive(false);

        var offer = ComposeOfferBall(scene, parts);
        return new Built(panel.Transform, content.Transform, camera, offer, groups);
    }

    /// <summary>The template of the purchase effect left on a bought skin: a burst of golden stars.</summary>
    public static Template BuyParticleTemplate() => new("Skin Buy Particle", scene =>
    {
        var go = new GameObject(scene, "Skin Buy Particle") { Layer = Layers.Skins };
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 36));
        ps.StartLifetime = new FloatRange(0.7f, 1.3f);
        ps.StartSpeed = new FloatRange(3f, 6.5f);
        ps.StartSize = new FloatRange(0.35f, 0.7f);
        ps.StartColor = ParticleStartColor.Between(Color.FromHex("#FFC93C"), Color.FromHex("#FFF3B0"));
        ps.GravityModifier = 0.5f;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.8f;
        ps.EndSizeMultiplier = 0f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material(ShaderNames.Particle, "Skin buy sparkle") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        return go;
    });

    private static void ComposeSkin(Scene scene, Transform page, SkinGroup group, SkinDefinition d, SkinMeshes meshes, SkinCatalogueDefinition catalogue, Vector3 at, SharedParts parts, Camera camera)
    {
        var root = new GameObject(scene, "Skin " + d.ID, page) { Layer = Layers.Skins };
        root.Transform.LocalPosition = at;
        var hit = root.AddComponent<SphereCollider>();
        hit.Radius = 1.1f;
        hit.IsTrigger = true;
        // The bot's tour taps the skin where it shows, once its page is in place and taps pick.
        var tap = root.AddComponent<BotTarget>();
        tap.kind = BotTargetKind.Tour;
        tap.tourStep = BotTour.SkinsTap(d.ID);
        tap.camera = camera;
        tap.When = static () => SkinManager.Instance is { raycast: true, SkinPanelShown: true, RandomUnlockRunning: false };

        var model = Child(scene, root.Transform, "Model");
        model.AddComponent<MeshFilter>().Mesh = meshes.Panel;
        var modelMaterial = new Material(ShaderNames.Lit, "Skin " + d.ID) { Color = Color.White };
        modelMaterial.SetFloat(ShaderProperties.Specular, d.look.shine);
        model.AddComponent<MeshRenderer>().SharedMaterial = modelMaterial;
        model.AddComponent<SkinModel>().ball = meshes.Ball;

        var locked = Child(scene, root.Transform, "Locked");
        locked.AddComponent<MeshFilter>().Mesh = parts.LockedBall;
        locked.AddComponent<MeshRenderer>().SharedMaterial = parts.LockedMaterial;
        var gift = Child(scene, root.Transform, "Gift");
        gift.AddComponent<MeshFilter>().Mesh = parts.GiftBox;
        gift.AddComponent<MeshRenderer>().SharedMaterial = parts.GiftMaterial;
        gift.Transform.LocalRotation = MathUtil.Euler(-12f, 18f, 0f);

        var question = Child(scene, root.Transform, "Question");
        question.Transform.LocalPosition = new Vector3(0f, 0.02f, -1.02f);
        var questionText = question.AddComponent<TextMesh>();
        questionText.Text = Skin.LockedLabel;
        questionText.CharacterSize = 1.25f;
        questionText.Color = Color.White;

        // A daily-bonus skin's day is written on its locked ball, under a smaller "?".
        if (d.dailyBonus)
        {
            question.Transform.LocalPosition = new Vector3(0f, 0.2f, -1.02f);
            questionText.CharacterSize = 0.95f;
        }
        var day = Child(scene, root.Transform, "Day");
        day.Transform.LocalPosition = new Vector3(0f, -0.5f, -1.0f);
        var dayText = day.AddComponent<TextMesh>();
        dayText.CharacterSize = 0.4f;
        dayText.Color = DayLabelColor;
        day.SetActive(false);

        var circle = Child(scene, root.Transform, "Circle");
        circle.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        var disc = Child(scene, circle.Transform, "Disc");
        disc.AddComponent<MeshFilter>().Mesh = parts.CircleDisc;
        disc.AddComponent<MeshRenderer>().SharedMaterial = parts.CircleMaterial;
        var rim = Child(scene, circle.Transform, "Rim");
        rim.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        rim.AddComponent<MeshFilter>().Mesh = parts.CircleRim;
        rim.AddComponent<MeshRenderer>().SharedMaterial = parts.RimMaterial;
        var pulse = circle.AddComponent<SkinCirclePulse>();
        pulse.Enabled = false;
        circle.SetActive(false);

        var skin = root.AddComponent<Skin>();
        skin.ID = d.ID;
        skin.openFromChestSkin = locked;
        skin.buyableSkin = gift;
        skin.price = d.price;
        skin.priceText = questionText;
        skin.rotateAngelRange = d.rotateAngelRange ?? catalogue.rotateAngelRange;
        skin.animDurationRange = d.animDurationRange ?? catalogue.animDurationRange;
        skin.skinObject = model;
        skin.skinCircle = circle.Transform;
        skin.objMeshRenderer = locked.GetComponent<MeshRenderer>();
        skin.circleAnim = pulse;
        skin.Group = group;
        skin.legendarySkin = d.legendarySkin;
        skin.openFromChest = d.openFromChest;
        skin.unlocked = d.unlocked || d.selected;
        skin.selected = d.selected;
        skin.type = d.type;
        skin.dailyBonus = d.dailyBonus;
        skin.unlockDay = d.unlockDay;
        skin.unlockLevelText = dayText;
    }

    /// <summary>The offer's ball: a large "?" ball turning slowly over its circle, shown with the offer.</summary>
    private static GameObject ComposeOfferBall(Scene scene, SharedParts parts)
    {
        var root = new GameObject(scene, "Skin Offer 3D") { Layer = Layers.Skins };
        root.Transform.Position = OfferBallPosition;
        root.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        root.Transform.LocalScale = new Vector3(OfferBallScale);
        var circle = Child(scene, root.Transform, "Circle");
        circle.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        circle.Transform.LocalScale = new Vector3(0.62f);
        Child(scene, circle.Transform, "Disc").AddComponent<MeshFilter>().Mesh = parts.CircleDisc;
        circle.Transform.GetChild(0).GameObject.AddComponent<MeshRenderer>().SharedMaterial = parts.CircleMaterial;
        var rim = Child(scene, circle.Transform, "Rim");
        rim.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        rim.AddComponent<MeshFilter>().Mesh = parts.CircleRim;
        rim.AddComponent<MeshRenderer>().SharedMaterial = parts.RimMaterial;
        circle.AddComponent<SkinCirclePulse>();

        var ball = Child(scene, root.Transform, "Ball");
        ball.AddComponent<MeshFilter>().Mesh = parts.LockedBall;
        ball.AddComponent<MeshRenderer>().SharedMaterial = parts.LockedMaterial;
        var question = Child(scene, root.Transform, "Question");
        question.Transform.LocalPosition = new Vector3(0f, 0.02f, -1.02f);
        var text = question.AddComponent<TextMesh>();
        text.Text = Skin.LockedLabel;
        text.CharacterSize = 1.25f;
        text.Color = Color.White;
        var wobble = root.AddComponent<ForceUnlockSkin>();
        wobble.ball = ball.Transform;
        root.SetActive(false);
        return root;
    }

    private static GameObject Child(Scene scene, Transform parent, string name) => new(scene, name, parent) { Layer = Layers.Skins };

    /// <summary>The meshes and materials every skin shares: its locked looks and its circle.</summary>
    private sealed class SharedParts
    {
        public readonly Mesh LockedBall = PlainBall(LockedColor, "Locked");
        public readonly Material LockedMaterial = Lit("Skin locked", 0.9f);
        public readonly Mesh GiftBox = BuildGiftBox();
        public readonly Material GiftMaterial = Lit("Skin gift", 0.5f);
        public readonly Mesh CircleDisc = Ring(0f, 2.55f, "Skin circle");
        public readonly Mesh CircleRim = Ring(2.3f, 2.75f, "Skin circle rim");
        public readonly Material CircleMaterial = new(ShaderNames.Unlit, "Skin circle") { Color = CircleColor };
        public readonly Material RimMaterial = new(ShaderNames.Unlit, "Skin circle rim") { Color = CircleRimColor };

        private static Material Lit(string name, float specular)
        {
            var m = new Material(ShaderNames.Lit, name) { Color = Color.White };
            m.SetFloat(ShaderProperties.Specular, specular);
            return m;
        }
    }

    /// <summary>The "?" ball's segments round its axis and rings from pole to pole.</summary>
    public const int PlainBallSegments = 32, PlainBallRings = 20;

    /// <summary>
    /// A smooth ball of one colour, the locked look. It stands on most places of a page, so it
    /// is drawn with as few triangles as keep its outline round where it shows largest (the
    /// offer's ball): the panel's frame time goes mostly on the triangles its camera draws.
    /// </summary>
    private static Mesh PlainBall(Color color, string name)
    {
        var ball = Primitives.Sphere(SkinMeshes.Radius, PlainBallSegments, PlainBallRings);
        ball.Name = name;
        var colors = new Color[ball.VertexCount];
        Array.Fill(colors, color);
        ball.Colors = colors;
        return ball;
    }

    /// <summary>A gift box: the box and its lid, a ribbon over the top and down the sides (the front stays clear for the "?"), and a bow.</summary>
    private static Mesh BuildGiftBox()
    {
        var b = new MeshBuilder();
        void Box(Vector3 size, Vector3 at, Color color, Quaternion? turn = null)
        {
            var box = Primitives.Box(size);
            var colors = new Color[box.VertexCount];
            Array.Fill(colors, color);
            box.Colors = colors;
            b.Append(box, Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at));
        }
        Box(new Vector3(1.3f, 1.15f, 1.3f), new Vector3(0f, -0.2f, 0f), GiftColor);
        Box(new Vector3(1.42f, 0.32f, 1.42f), new Vector3(0f, 0.5f, 0f), GiftLidColor);
        Box(new Vector3(1.46f, 1.55f, 0.26f), new Vector3(0f, -0.05f, 0f), RibbonColor);
        Box(new Vector3(0.26f, 0.36f, 1.46f), new Vector3(0f, 0.5f, 0f), RibbonColor);
        Box(new Vector3(0.55f, 0.32f, 0.22f), new Vector3(-0.27f, 0.8f, 0f), RibbonColor, MathUtil.Euler(0f, 0f, 28f));
        Box(new Vector3(0.55f, 0.32f, 0.22f), new Vector3(0.27f, 0.8f, 0f), RibbonColor, MathUtil.Euler(0f, 0f, -28f));
        return b.ToMesh("Gift box");
    }

    /// <summary>A flat ring (a disc when <paramref name="inner"/> is 0) in the XY plane, facing −Z.</summary>
    private static Mesh Ring(float inner, float outer, string name)
    {
        const int segments = 72;
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        for (int j = 0; j < segments; j++)
        {
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments;
            var o0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var o1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            int i0 = b.AddVertex(o0 * inner, n, Vector2.Zero);
            int i1 = b.AddVertex(o0 * outer, n, Vector2.Zero);
            int i2 = b.AddVertex(o1 * outer, n, Vector2.Zero);
            int i3 = b.AddVertex(o1 * inner, n, Vector2.Zero);
            // Seen from −Z, counter-clockwise in the engine's sense faces −Z.
            b.AddTriangle(i0, i2, i1);
            b.AddTriangle(i0, i3, i2);
        }
        return b.ToMesh(name);
    }
}
