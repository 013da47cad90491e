using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The scene the clip shows, drawn with UI images: a platform of the game seen from above (its
/// shadow, its slab's side, its rim and its ground), balls rolling over it as the world tilts
/// round a figure of eight, leaving their paint where they go, and coins on the ground that pop
/// when a ball reaches them. The balls keep to the ground (they bounce back from its edges and
/// from each other); the painted share is counted as in a round. Everything moves on the real
/// seconds handed to <see cref="Advance"/>; once prepared, a frame allocates nothing.
/// </summary>
public sealed class SponsorClipStage
{
    /// <summary>The side of the stage's square, in canvas units.</summary>
    public const float Size = 860f;

    /// <summary>Pixels across the platform's pictures, and across the paint and its mask.</summary>
    public const int PicturePixels = 512, PaintPixels = 256;

    /// <summary>The tilt's full turn round its figure of eight, real seconds.</summary>
    public const float TiltTurnSeconds = 5.5f;

    /// <summary>How hard the tilt pulls the balls, stage sides a second squared, and how much of their speed they keep a second.</summary>
    public const float Pull = 2.4f, SpeedKept = 0.55f;

    /// <summary>How far the platform's shadow follows the tilt, canvas units.</summary>
    public const float ShadowSway = 18f;

    /// <summary>How long a taken coin takes to pop, and how long after it the next coin comes, real seconds.</summary>
    public const float CoinPopSeconds = 0.35f, CoinBackSeconds = 1.2f;

    /// <summary>The spots the coins come to, in turn.</summary>
    public const int CoinSpotCount = 12;

    private readonly Dictionary<string, (Texture2D rim, Texture2D ground, float[] mask, float side, Vector2 centre)> pictures = new();
    private readonly Texture2D paint = new(PaintPixels, PaintPixels, "Clip Paint") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
    private readonly Sprite paintSprite;
    private float[] mask = [];
    private int groundCells, paintedCells;
    private float side = 1f;
    private Vector2 centre;
    private float ballRadius = 0.05f;
    private float time;
    private Vector2 tilt;
    private readonly List<Ball> balls = new();
    private readonly List<Coin> coins = new();
    private List<Vector2> coinSpots = new();
    private int nextSpot;

    /// <summary>The stage's parts, as the builder makes them.</summary>
    public RectTransform root = null!;
    public Image shadow = null!, slab = null!, rim = null!, ground = null!, paintLayer = null!;
    public List<(RectTransform ball, Image face, RectTransform shadow)> ballParts = new();
    public List<(RectTransform coin, Image face)> coinParts = new();

    public SponsorClipStage()
    {
        paintSprite = new Sprite(paint, name: "Clip Paint");
    }

    /// <summary>The painted share of the ground, 0 to 100, rounded down as the round's percent is.</summary>
    public int PaintedPercent => groundCells == 0 ? 0 : (int)MathF.Floor(paintedCells * 100f / groundCells);

    /// <summary>Coins the balls have taken in this showing.</summary>
    public int CoinsTaken { get; private set; }

    /// <summary>The balls' positions, each 0 to 1 across the stage (x right, y up).</summary>
    public IEnumerable<Vector2> BallPositions => balls.Select(b => b.Position);

    /// <summary>Sets the stage up for a showing in <paramref name="look"/>: fresh paint, balls at their starts, coins back.</summary>
    public void Prepare(SponsorClipLook look)
    {
        var picture = Pictures(look);
        mask = picture.mask;
        side = picture.side;
        centre = picture.centre;
        groundCells = 0;
        foreach (float m in mask) if (m >= 0.5f) groundCells++;
        paintedCells = 0;
        time = 0f;
        tilt = Vector2.Zero;
        CoinsTaken = 0;

        var rimColor = look.rimColor;
        rim.Sprite = new Sprite(picture.rim, name: "Clip Rim");
        rim.Color = Color.Lerp(rimColor, look.groundColor, 0.2f) * new Color(0.93f, 0.93f, 0.96f);
        slab.Sprite = rim.Sprite;
        slab.Color = rim.Color * new Color(0.72f, 0.74f, 0.82f);
        shadow.Sprite = rim.Sprite;
        shadow.Color = new Color(0.05f, 0.06f, 0.2f, look.Dark ? 0.35f : 0.16f);
        ground.Sprite = new Sprite(picture.ground, name: "Clip Ground");
        ground.Color = look.groundColor;

        // Fresh paint, its clear pixels already in the first paint colour so edges do not darken.
        var first = look.pack.balls[0].paint;
        var px = paint.Pixels;
        byte r = ToByte(first.R), g = ToByte(first.G), b = ToByte(first.B);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = 0;
        }
        paint.MarkModified();
        paintLayer.Sprite = paintSprite;
        paintLayer.Color = Color.White;

        ballRadius = Math.Clamp(1f / side, 0.035f, 0.07f);
        balls.Clear();
        for (int i = 0; i < ballParts.Count; i++)
        {
            var part = ballParts[i];
            bool used = i < Math.Max(look.ballStarts.Count, 1);
            part.ball.GameObject.SetActive(used);
            part.shadow.GameObject.SetActive(used);
            if (!used) continue;
            var start = look.ballStarts.Count > 0 ? ToStage(look.ballStarts[i]) : new Vector2(0.5f, 0.5f);
            if (!OnGround(start)) start = NearestGround(start);
            var colours = look.pack.balls[i % look.pack.balls.Count];
            part.face.Color = colours.ball;
            balls.Add(new Ball { Position = start, Paint = colours.paint, Part = i });
            var size = new Vector2(ballRadius * 2f * Size);
            part.ball.SizeDelta = size;
            part.shadow.SizeDelta = size * 1.1f;
        }

        coins.Clear();
        coinSpots = CoinSpots(CoinSpotCount);
        nextSpot = 0;
        for (int i = 0; i < coinParts.Count; i++)
        {
            var part = coinParts[i];
            bool used = i < coinSpots.Count;
            part.coin.GameObject.SetActive(used);
            if (!used) continue;
            part.face.Color = look.pack.coinColor;
            coins.Add(new Coin { Position = coinSpots[nextSpot++ % coinSpots.Count], Part = i });
        }
        Place();
    }

    /// <summary>Moves the scene on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f || balls.Count == 0) return;
        time += seconds;
        // The tilt runs round a figure of eight, as the start screen's hint draws it.
        float a = time * MathF.Tau / TiltTurnSeconds;
        tilt = new Vector2(MathF.Sin(a), MathF.Sin(2f * a) * 0.8f);

        // Small steps keep the balls from passing through the edge on a slow frame.
        int steps = Math.Clamp((int)MathF.Ceiling(seconds / (1f / 120f)), 1, 8);
        float dt = seconds / steps;
        float keep = MathF.Pow(SpeedKept, dt);
        bool painted = false;
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < balls.Count; i++)
            {
                var ball = balls[i];
                ball.Velocity = (ball.Velocity + tilt * Pull * dt) * keep;
                Move(ball, dt);
            }
            Separate();
            for (int i = 0; i < balls.Count; i++) painted |= Stamp(balls[i]);
        }
        if (painted) paint.MarkModified();
        TakeCoins();
        Place();
    }

    // ---- the balls ----

    private sealed class Ball
    {
        public Vector2 Position, Velocity;
        public Color Paint;
        public int Part;
    }

    private sealed class Coin
    {
        public Vector2 Position;
        public int Part;
        public float TakenAt = -1f;
    }

    /// <summary>A move that would leave the ground is tried along each axis alone, and bounces back where neither fits.</summary>
    private void Move(Ball ball, float dt)
    {
        var next = ball.Position + ball.Velocity * dt;
        if (Fits(next)) { ball.Position = next; return; }
        var alongX = new Vector2(next.X, ball.Position.Y);
        var alongY = new Vector2(ball.Position.X, next.Y);
        if (Fits(alongX))
        {
            ball.Position = alongX;
            ball.Velocity = ball.Velocity with { Y = -ball.Velocity.Y * 0.4f };
        }
        else if (Fits(alongY))
        {
            ball.Position = alongY;
            ball.Velocity = ball.Velocity with { X = -ball.Velocity.X * 0.4f };
        }
        else
        {
            ball.Velocity = -ball.Velocity * 0.4f;
        }
    }

    /// <summary>The ball's middle and the four points half its radius out all stand on ground.</summary>
    private bool Fits(Vector2 p)
    {
        float r = ballRadius * 0.6f;
        return OnGround(p) && OnGround(p + new Vector2(r, 0f)) && OnGround(p - new Vector2(r, 0f))
               && OnGround(p + new Vector2(0f, r)) && OnGround(p - new Vector2(0f, r));
    }

    private void Separate()
    {
        float least = ballRadius * 2f;
        for (int i = 0; i < balls.Count; i++)
        {
            for (int j = i + 1; j < balls.Count; j++)
            {
                var a = balls[i];
                var b = balls[j];
                var d = b.Position - a.Position;
                float length = d.Length();
                if (length >= least || length < 1e-6f) continue;
                var n = d / length;
                var push = n * ((least - length) * 0.5f);
                if (Fits(a.Position - push)) a.Position -= push;
                if (Fits(b.Position + push)) b.Position += push;
                // Trade the speeds along the line between them, as equal balls do.
                float va = Vector2.Dot(a.Velocity, n), vb = Vector2.Dot(b.Velocity, n);
                if (va - vb <= 0f) continue;
                a.Velocity += (vb - va) * n;
                b.Velocity += (va - vb) * n;
            }
        }
    }

    /// <summary>Lays the ball's paint on the ground under it; true when a pixel changed.</summary>
    private bool Stamp(Ball ball)
    {
        float r = ballRadius * PaintPixels;
        float cx = ball.Position.X * PaintPixels, cy = ball.Position.Y * PaintPixels;
        int x0 = Math.Max(0, (int)(cx - r - 2f)), x1 = Math.Min(PaintPixels - 1, (int)(cx + r + 2f));
        int y0 = Math.Max(0, (int)(cy - r - 2f)), y1 = Math.Min(PaintPixels - 1, (int)(cy + r + 2f));
        byte pr = ToByte(ball.Paint.R), pg = ToByte(ball.Paint.G), pb = ToByte(ball.Paint.B);
        var px = paint.Pixels;
        bool changed = false;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * PaintPixels + x;
                float m = mask[cell];
                if (m <= 0f) continue;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float brush = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = cell * 4;
                byte alpha = ToByte(brush * m);
                if (brush >= 0.99f || (alpha > px[i + 3]))
                {
                    if (px[i] == pr && px[i + 1] == pg && px[i + 2] == pb && px[i + 3] >= alpha) continue;
                    if (px[i + 3] < 128 && alpha >= 128 && m >= 0.5f) paintedCells++;
                    px[i] = pr;
                    px[i + 1] = pg;
                    px[i + 2] = pb;
                    px[i + 3] = Math.Max(px[i + 3], alpha);
                    changed = true;
                }
                else if (px[i + 3] == 0 && brush <= 0f)
                {
                    // Just outside the brush: the colour without paint, so the edge blends cleanly.
                    px[i] = pr;
                    px[i + 1] = pg;
                    px[i + 2] = pb;
                }
            }
        }
        return changed;
    }

    private void TakeCoins()
    {
        float reach = ballRadius * 1.6f;
        foreach (var coin in coins)
        {
            if (coin.TakenAt >= 0f) continue;
            foreach (var ball in balls)
            {
                if (Vector2.DistanceSquared(ball.Position, coin.Position) > reach * reach) continue;
                coin.TakenAt = time;
                CoinsTaken++;
                break;
            }
        }
    }

    // ---- placing the pictures ----

    private void Place()
    {
        var sway = -tilt * ShadowSway;
        shadow.Rect.AnchoredPosition = new Vector2(0f, -34f) + sway;
        slab.Rect.AnchoredPosition = new Vector2(0f, -16f);
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            var part = ballParts[ball.Part];
            var at = ToCanvas(ball.Position);
            part.ball.AnchoredPosition = at;
            part.shadow.AnchoredPosition = at + new Vector2(ballRadius * Size * 0.25f, -ballRadius * Size * 0.45f) + sway * 0.5f;
        }
        float spin = MathF.Abs(MathF.Cos(time * 3.2f));
        foreach (var coin in coins)
        {
            var part = coinParts[coin.Part];
            part.coin.AnchoredPosition = ToCanvas(coin.Position);
            if (coin.TakenAt < 0f)
            {
                part.coin.Transform.LocalScale = new Vector3(0.2f + 0.8f * spin, 1f, 1f);
                part.face.Color = part.face.Color with { A = 1f };
                continue;
            }
            float since = time - coin.TakenAt;
            float t = Math.Clamp(since / CoinPopSeconds, 0f, 1f);
            float grow = 1f + 0.8f * t;
            part.coin.Transform.LocalScale = new Vector3(grow, grow, 1f);
            part.face.Color = part.face.Color with { A = 1f - t };
            if (since < CoinPopSeconds + CoinBackSeconds) continue;
            // The next coin comes at the next free spot.
            for (int tries = 0; tries < coinSpots.Count; tries++)
            {
                var spot = coinSpots[nextSpot++ % coinSpots.Count];
                if (FarFromBalls(spot)) { coin.Position = spot; break; }
            }
            coin.TakenAt = -1f;
            part.coin.AnchoredPosition = ToCanvas(coin.Position);
        }
    }

    private bool FarFromBalls(Vector2 spot)
    {
        foreach (var ball in balls)
            if (Vector2.DistanceSquared(ball.Position, spot) < ballRadius * ballRadius * 16f) return false;
        return true;
    }

    private static Vector2 ToCanvas(Vector2 stage) => (stage - new Vector2(0.5f)) * Size;

    private Vector2 ToStage(Vector2 world) => (world - centre) / side + new Vector2(0.5f);

    private bool OnGround(Vector2 p)
    {
        int x = (int)(p.X * PaintPixels), y = (int)(p.Y * PaintPixels);
        if (x < 0 || y < 0 || x >= PaintPixels || y >= PaintPixels) return false;
        return mask[y * PaintPixels + x] >= 0.5f;
    }

    private Vector2 NearestGround(Vector2 from)
    {
        Vector2 best = new(0.5f);
        float bestDistance = float.MaxValue;
        for (int y = 0; y < PaintPixels; y += 4)
            for (int x = 0; x < PaintPixels; x += 4)
            {
                var p = new Vector2((x + 0.5f) / PaintPixels, (y + 0.5f) / PaintPixels);
                if (!Fits(p)) continue;
                float d = Vector2.DistanceSquared(p, from);
                if (d < bestDistance) { bestDistance = d; best = p; }
            }
        return best;
    }

    /// <summary>Spots for the coins on the ground, round the middle and away from its edges, each quarter in turn.</summary>
    private List<Vector2> CoinSpots(int count)
    {
        var spots = new List<Vector2>(count);
        for (int i = 0; spots.Count < count && i < 96; i++)
        {
            float a = MathF.PI / 4f + i * (MathF.PI / 2f + 0.37f);
            float reach = 0.32f - (i % 5) * 0.05f;
            var p = new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            if (Fits(p) && Fits(p + new Vector2(ballRadius, 0f)) && spots.TrueForAll(s => Vector2.Distance(s, p) > ballRadius * 3f)) spots.Add(p);
        }
        if (spots.Count == 0) spots.Add(NearestGround(new Vector2(0.5f)));
        return spots;
    }

    /// <summary>The pictures of a look's platform, drawn on first use and kept.</summary>
    private (Texture2D rim, Texture2D ground, float[] mask, float side, Vector2 centre) Pictures(SponsorClipLook look)
    {
        if (pictures.TryGetValue(look.platformName, out var made)) return made;
        var outline = look.ground.Outline;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float extent = (MathF.Max(max.X - min.X, max.Y - min.Y) + RimWidth * 2f) * 1.04f;
        var middle = (min + max) / 2f;
        var rings = new List<IReadOnlyList<Vector2>> { outline };
        foreach (var hole in look.ground.Holes) rings.Add(hole);

        var cells = new float[PicturePixels * PicturePixels];
        PolygonCoverage.Fill(cells, PicturePixels, PicturePixels, ToPixels(rings, middle, extent, PicturePixels));
        var groundTexture = Picture(cells, "Clip Ground");
        // The rim: the ground grown by the rim's width, every way (an outline pushed outwards
        // would tie knots at sharp inner corners).
        var rimTexture = Picture(Grown(cells, PicturePixels, RimWidth / extent * PicturePixels), "Clip Rim");
        var groundMask = new float[PaintPixels * PaintPixels];
        PolygonCoverage.Fill(groundMask, PaintPixels, PaintPixels, ToPixels(rings, middle, extent, PaintPixels));
        made = (rimTexture, groundTexture, groundMask, extent, middle);
        pictures[look.platformName] = made;
        return made;
    }

    /// <summary>How far the rim reaches out round the ground, in the platform's units.</summary>
    public const float RimWidth = 0.6f;

    private static Texture2D Picture(float[] cells, string name)
    {
        int pixels = (int)MathF.Sqrt(cells.Length);
        var texture = new Texture2D(pixels, pixels, name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var px = texture.Pixels;
        for (int i = 0; i < cells.Length; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = ToByte(cells[i]);
        }
        texture.MarkModified();
        return texture;
    }

    /// <summary>
    /// A coverage grid grown by <paramref name="radius"/> pixels: each pixel takes the distance to
    /// the nearest covered one (two sweeps carrying the nearest offset along), softened over a pixel.
    /// </summary>
    private static float[] Grown(float[] cells, int size, float radius)
    {
        const int far = 1 << 14;
        var dx = new int[cells.Length];
        var dy = new int[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            bool inside = cells[i] >= 0.5f;
            dx[i] = inside ? 0 : far;
            dy[i] = inside ? 0 : far;
        }

        void Take(int x, int y, int nx, int ny)
        {
            if (nx < 0 || ny < 0 || nx >= size || ny >= size) return;
            int n = ny * size + nx, i = y * size + x;
            int cx = dx[n] + (nx - x), cy = dy[n] + (ny - y);
            if ((long)cx * cx + (long)cy * cy < (long)dx[i] * dx[i] + (long)dy[i] * dy[i])
            {
                dx[i] = cx;
                dy[i] = cy;
            }
        }

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Take(x, y, x - 1, y);
                Take(x, y, x, y - 1);
                Take(x, y, x - 1, y - 1);
                Take(x, y, x + 1, y - 1);
            }
            for (int x = size - 1; x >= 0; x--) Take(x, y, x + 1, y);
        }
        for (int y = size - 1; y >= 0; y--)
        {
            for (int x = size - 1; x >= 0; x--)
            {
                Take(x, y, x + 1, y);
                Take(x, y, x, y + 1);
                Take(x, y, x - 1, y + 1);
                Take(x, y, x + 1, y + 1);
            }
            for (int x = 0; x < size; x++) Take(x, y, x - 1, y);
        }

        var grown = new float[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            float d = MathF.Sqrt((float)dx[i] * dx[i] + (float)dy[i] * dy[i]);
            grown[i] = MathF.Max(cells[i], Math.Clamp(radius - d + 0.5f, 0f, 1f));
        }
        return grown;
    }

    private static List<IReadOnlyList<Vector2>> ToPixels(IReadOnlyList<IReadOnlyList<Vector2>> rings, Vector2 middle, float extent, int pixels)
    {
        var list = new List<IReadOnlyList<Vector2>>(rings.Count);
        foreach (var ring in rings)
            list.Add(ring.Select(p => ((p - middle) / extent + new Vector2(0.5f)) * pixels).ToList());
        return list;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>A ball's shaded face, lit from the top left: white to grey, tinted by the ball's colour.</summary>
    public static Sprite BallSprite() => ballSprite ??= MakeBallSprite();

    private static Sprite? ballSprite;

    private static Sprite MakeBallSprite()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "Clip Ball") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f));
        t.Generate((u, v) =>
        {
            float x = u * 2f - 1f, y = v * 2f - 1f;
            float rr = x * x + y * y;
            float edge = Math.Clamp((1f - MathF.Sqrt(rr)) * size * 0.5f, 0f, 1f);
            if (edge <= 0f) return new Color(1f, 1f, 1f, 0f);
            var n = new Vector3(x, y, MathF.Sqrt(MathF.Max(0f, 1f - rr)));
            float diffuse = 0.62f + 0.38f * MathF.Max(0f, Vector3.Dot(n, light));
            float rim = 1f - 0.18f * MathF.Pow(rr, 2f);
            float k = diffuse * rim;
            return new Color(k, k, k, edge);
        });
        return ballSprite = new Sprite(t, name: "Clip Ball");
    }

    /// <summary>The soft white spot of a ball's shine.</summary>
    public static Sprite ShineSprite() => shineSprite ??= new Sprite(ProceduralTextures.SoftCircle(64, 0.2f), name: "Clip Shine");

    private static Sprite? shineSprite;

    /// <summary>Whether the disc of a ball would stand on the ground at <paramref name="stage"/> (0 to 1 across).</summary>
    public bool StandsOnGround(Vector2 stage) => Fits(stage);
}
