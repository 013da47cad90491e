using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;

namespace Brimble.Game;

/// <summary>
/// The bot's map of a round: the round's checkpoints on the grid they were laid on, so the
/// ground a ball can roll over is known cell by cell (where no checkpoint lies there is a rim,
/// a gap between letters, or nothing). From the untaken checkpoints it spreads the number of
/// steps to the nearest of them over the ground, which gives every ball its way round walls and
/// through the bridges of a word to the paint still missing.
/// </summary>
internal sealed class BotGrid
{
    private static readonly (int dx, int dz)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly List<GameObject> checkPoints = new();
    private int[] cells = [];
    private byte[] open = [];
    private int[] distance = [];
    private int[] queue = [];
    private int[] path = [];
    private float[] sortedX = [];
    private float[] sortedZ = [];
    private Vector2 origin;
    private Vector2 step = Vector2.One;
    private int width, height;

    public const int Unreachable = int.MaxValue;

    /// <summary>A cell of ground with no checkpoint on it: where a ball stood when the checkpoints were laid.</summary>
    private const int BareGround = -2;

    private float probeY;
    private int clearance;
    private float touch;
    private bool[] roomy = [];
    private int[] seedOf = [];
    private readonly List<(int dx, int dz)> touchOffsets = new();
    private bool roomyWay = true;

    /// <summary>A cell the way may go through: one with room for a ball's middle, or, spread without room, any ground.</summary>
    private bool Way(int cell) => roomyWay ? roomy[cell] : cells[cell] != -1;

    /// <summary>How high above a checkpoint the map feels for walls between cells: about a ball's middle.</summary>
    public const float WallProbeHeight = 0.4f;

    /// <summary>
    /// Lays the map over a round's checkpoints (taken or not, they mark the ground), and feels
    /// with a ray between every two neighbouring cells for a wall the grid of checkpoints
    /// alone may not show (a rim thinner than the grid's step).
    /// </summary>
    public void Build(List<GameObject> points, PhysicsWorld physics, List<SphereController>? balls, float groundBelowCheckPoint)
    {
        checkPoints.Clear();
        for (int i = 0; i < points.Count; i++)
            if (points[i].Alive()) checkPoints.Add(points[i]);
        int n = checkPoints.Count;
        if (n == 0)
        {
            width = height = 0;
            return;
        }
        if (sortedX.Length < n)
        {
            sortedX = new float[n];
            sortedZ = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            var p = checkPoints[i].Transform.Position;
            sortedX[i] = p.X;
            sortedZ[i] = p.Z;
        }
        Array.Sort(sortedX, 0, n);
        Array.Sort(sortedZ, 0, n);
        step = new Vector2(SmallestGap(sortedX, n), SmallestGap(sortedZ, n));
        origin = new Vector2(sortedX[0], sortedZ[0]);
        width = (int)MathF.Round((sortedX[n - 1] - origin.X) / step.X) + 1;
        height = (int)MathF.Round((sortedZ[n - 1] - origin.Y) / step.Y) + 1;
        int size = width * height;
        if (cells.Length < size)
        {
            cells = new int[size];
            distance = new int[size];
            queue = new int[size];
            path = new int[size];
            open = new byte[size];
            roomy = new bool[size];
            seedOf = new int[size];
        }
        Array.Fill(cells, -1, 0, size);
        Array.Clear(open, 0, size);
        for (int i = 0; i < n; i++)
        {
            var p = checkPoints[i].Transform.Position;
            int cell = Cell((int)MathF.Round((p.X - origin.X) / step.X), (int)MathF.Round((p.Z - origin.Y) / step.Y));
            if (cell >= 0) cells[cell] = i;
        }
        probeY = checkPoints[0].Transform.Position.Y + WallProbeHeight;
        clearance = 0;
        touch = 0f;
        if (balls is not null)
        {
            float ground = checkPoints[0].Transform.Position.Y - groundBelowCheckPoint;
            for (int b = 0; b < balls.Count; b++)
            {
                if (!balls[b].Alive()) continue;
                var at = balls[b].Transform.Position;
                float radius = at.Y - ground;
                if (!(radius > 0f) || radius > 10f) continue;
                // The ball's middle keeps its radius from any wall: lines it is sent along keep that room.
                clearance = Math.Max(clearance, (int)MathF.Ceiling(radius / MathF.Min(step.X, step.Y)) - 1);
                // A ball takes a checkpoint whose box its lower half reaches.
                touch = MathF.Max(touch, radius + groundBelowCheckPoint * 0.5f);
                MarkBareGround(at, radius);
            }
        }
        FeelWalls(physics);
        for (int c = 0; c < size; c++) roomy[c] = cells[c] != -1 && Roomy(c % width, c / width);
        touchOffsets.Clear();
        int reach = (int)MathF.Ceiling(touch / MathF.Min(step.X, step.Y));
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
                if (new Vector2(dx * step.X, dz * step.Y).Length() <= touch) touchOffsets.Add((dx, dz));
        if (touchOffsets.Count == 0) touchOffsets.Add((0, 0));
    }

    /// <summary>The cells under a ball got no checkpoint (the laying rays met the ball): they are ground all the same.</summary>
    private void MarkBareGround(Vector3 at, float radius)
    {
        int cx = (int)MathF.Round((at.X - origin.X) / step.X), cz = (int)MathF.Round((at.Z - origin.Y) / step.Y);
        int rx = (int)MathF.Ceiling(radius / step.X), rz = (int)MathF.Ceiling(radius / step.Y);
        for (int z = cz - rz; z <= cz + rz; z++)
            for (int x = cx - rx; x <= cx + rx; x++)
            {
                int c = Cell(x, z);
                if (c < 0 || cells[c] != -1) continue;
                if (Vector2.Distance(Centre(c), new Vector2(at.X, at.Z)) <= radius) cells[c] = BareGround;
            }
    }

    private Vector3 ProbePoint(int cell)
    {
        var c = Centre(cell);
        return new Vector3(c.X, probeY, c.Y);
    }

    /// <summary>Opens the way between neighbouring ground cells that no solid collider (other than a ball) stands between.</summary>
    private void FeelWalls(PhysicsWorld physics)
    {
        for (int c = 0; c < width * height; c++)
        {
            if (cells[c] == -1) continue;
            int x = c % width, z = c / width;
            var from = ProbePoint(c);
            // Each pair once: the first four steps go right, left, up, down; their opposites are set with them.
            for (int s = 0; s < Steps.Length; s++)
            {
                var (dx, dz) = Steps[s];
                if (dz < 0 || (dz == 0 && dx < 0)) continue;
                int other = Cell(x + dx, z + dz);
                if (other < 0 || cells[other] == -1) continue;
                var to = ProbePoint(other);
                var along = to - from;
                float length = along.Length();
                if (length > 0f && physics.Raycast(from, along / length, length, out var hit) && !IsBall(hit.GameObject)) continue;
                open[c] |= (byte)(1 << s);
                open[other] |= (byte)(1 << Opposite(s));
            }
        }
    }

    private static bool IsBall(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Tag == "Ball" || t.GameObject.GetComponent<SphereController>() is not null) return true;
        return false;
    }

    private static int Opposite(int s)
    {
        var (dx, dz) = Steps[s];
        for (int o = 0; o < Steps.Length; o++)
            if (Steps[o].dx == -dx && Steps[o].dz == -dz) return o;
        return s;
    }

    private bool Open(int cell, int s) => (open[cell] & (1 << s)) != 0;

    /// <summary>Whether a ball can roll straight from one cell to a neighbouring one.</summary>
    private bool Passable(int from, int to)
    {
        if (from == to) return true;
        int dx = to % width - from % width, dz = to / width - from / width;
        for (int s = 0; s < Steps.Length; s++)
            if (Steps[s].dx == dx && Steps[s].dz == dz) return Open(from, s);
        return false;
    }

    public bool IsEmpty => width == 0;

    /// <summary>The length of a step of the map (the longer of its two sides).</summary>
    public float CellSize => MathF.Max(step.X, step.Y);

    /// <summary>
    /// Spreads, over the places a ball's middle can be, the steps to the nearest place from which
    /// a ball takes an untaken checkpoint that <paramref name="aside"/> does not hold; false when no
    /// such checkpoint can be reached from anywhere.
    /// </summary>
    public bool Spread(HashSet<GameObject> aside, bool withRoom = true)
    {
        roomyWay = withRoom;
        int size = width * height, head = 0, tail = 0;
        Array.Fill(distance, Unreachable, 0, size);
        for (int c = 0; c < size; c++)
        {
            int i = cells[c];
            if (i < 0) continue;
            var point = checkPoints[i];
            if (!point.Alive() || !point.ActiveSelf || aside.Contains(point)) continue;
            int x = c % width, z = c / width;
            for (int o = 0; o < (withRoom ? touchOffsets.Count : 1); o++)
            {
                int near = withRoom ? Cell(x + touchOffsets[o].dx, z + touchOffsets[o].dz) : c;
                if (near < 0 || !Way(near) || distance[near] == 0) continue;
                distance[near] = 0;
                seedOf[near] = i;
                queue[tail++] = near;
            }
        }
        if (tail == 0) return false;
        while (head < tail)
        {
            int c = queue[head++];
            int x = c % width, z = c / width, d = distance[c] + 1;
            for (int s = 0; s < Steps.Length; s++)
            {
                var (dx, dz) = Steps[s];
                int next = Cell(x + dx, z + dz);
                if (next < 0 || !Way(next) || distance[next] <= d || !Open(c, s)) continue;
                // No cutting of corners: a diagonal step needs the ground on both sides of it.
                if (dx != 0 && dz != 0 && (!Ground(x + dx, z) || !Ground(x, z + dz))) continue;
                distance[next] = d;
                seedOf[next] = seedOf[c];
                queue[tail++] = next;
            }
        }
        return true;
    }

    /// <summary>The cell nearest to a world position (within a few cells) where a ball's middle can be, or -1.</summary>
    public int CellAt(Vector3 position)
    {
        if (IsEmpty) return -1;
        int x = (int)MathF.Round((position.X - origin.X) / step.X), z = (int)MathF.Round((position.Z - origin.Y) / step.Y);
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int r = 0; r <= clearance + 3 && best < 0; r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !Ground(x + dx, z + dz) || !Way(Cell(x + dx, z + dz))) continue;
                    float d = Vector2.DistanceSquared(Centre(Cell(x + dx, z + dz)), new Vector2(position.X, position.Z));
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = Cell(x + dx, z + dz);
                    }
                }
        return best;
    }

    /// <summary>Steps from a cell to the nearest untaken checkpoint, or <see cref="Unreachable"/>.</summary>
    public int StepsFrom(int cell) => cell < 0 ? Unreachable : distance[cell];

    /// <summary>
    /// Where a ball at <paramref name="from"/> (in <paramref name="cell"/>) should head for: down
    /// the steps towards the nearest untaken checkpoint, as far along that way as it can see in a
    /// straight line over the ground. Also gives the checkpoint at the end of the way.
    /// </summary>
    public Vector2 Waypoint(Vector3 from, int cell, out GameObject? goal)
    {
        goal = null;
        int length = 0;
        int c = cell;
        while (c >= 0 && distance[c] != Unreachable)
        {
            path[length++] = c;
            if (distance[c] == 0) break;
            int x = c % width, z = c / width, next = -1;
            for (int s = 0; s < Steps.Length; s++)
            {
                var (dx, dz) = Steps[s];
                int n = Cell(x + dx, z + dz);
                if (n >= 0 && distance[n] == distance[c] - 1 && Open(c, s))
                {
                    next = n;
                    break;
                }
            }
            c = next;
        }
        if (length == 0) return new Vector2(from.X, from.Z);
        goal = checkPoints[seedOf[path[length - 1]]];
        var start = new Vector2(from.X, from.Z);
        for (int i = length - 1; i > 0; i--)
            if (InSight(start, Centre(path[i]))) return Centre(path[i]);
        return Centre(path[Math.Min(1, length - 1)]);
    }

    /// <summary>Whether the straight line between two points runs over the ground all the way.</summary>
    private bool InSight(Vector2 a, Vector2 b)
    {
        float cellsAcross = MathF.Max(MathF.Abs(b.X - a.X) / step.X, MathF.Abs(b.Y - a.Y) / step.Y);
        int samples = (int)MathF.Ceiling(cellsAcross * 2f);
        int previous = -1;
        for (int i = 0; i <= samples; i++)
        {
            var p = samples == 0 ? b : Vector2.Lerp(a, b, (float)i / samples);
            int x = (int)MathF.Round((p.X - origin.X) / step.X), z = (int)MathF.Round((p.Y - origin.Y) / step.Y);
            if (!Ground(x, z))
            {
                if (i == 0) continue; // the ball may stand where no checkpoint was laid (under itself)
                return false;
            }
            int cell = Cell(x, z);
            if (previous >= 0 && !Passable(previous, cell)) return false;
            if (i > 0 && !roomy[cell]) return false;
            previous = cell;
        }
        return true;
    }

    /// <summary>Ground all round a cell, as far as a ball's middle keeps from the walls.</summary>
    private bool Roomy(int x, int z)
    {
        for (int dz = -clearance; dz <= clearance; dz++)
            for (int dx = -clearance; dx <= clearance; dx++)
                if (dx * dx + dz * dz <= clearance * clearance && !Ground(x + dx, z + dz)) return false;
        return true;
    }

    private Vector2 Centre(int cell) => origin + new Vector2(cell % width, cell / width) * step;

    private bool Ground(int x, int z)
    {
        int c = Cell(x, z);
        return c >= 0 && cells[c] != -1;
    }

    private int Cell(int x, int z) => x < 0 || z < 0 || x >= width || z >= height ? -1 : z * width + x;

    /// <summary>The grid's step along one axis: the smallest gap between two distinct sorted coordinates.</summary>
    private static float SmallestGap(float[] sorted, int n)
    {
        float gap = float.PositiveInfinity;
        for (int i = 1; i < n; i++)
        {
            float d = sorted[i] - sorted[i - 1];
            if (d > 1e-3f && d < gap) gap = d;
        }
        return float.IsFinite(gap) ? gap : 1f;
    }
}
