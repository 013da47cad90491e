using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// The GPU side of meshes, textures and render textures: uploaded on first use and again
/// when their version changes, created and cleared for render textures, freed when the engine
/// object is gone or (for what can be uploaded again) long unused.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>Meshes and textures not drawn for this many frames are freed; they upload again if needed.</summary>
    public const long IdleFrames = 1800;

    private readonly GpuCache<Engine.Rendering.Mesh, Rl.Mesh> meshes = new();
    private readonly GpuCache<Engine.Rendering.Texture2D, Rl.Texture2D> textures = new();
    private readonly GpuCache<RenderTexture, Rl.RenderTexture2D> targets = new();
    private readonly HashSet<string> reported = new();
    private readonly Action<RenderTexture, GpuCache<RenderTexture, Rl.RenderTexture2D>.Entry> beginFrameRequests;
    private TextureSpread? spread;
    private long frame;

    public GpuResources()
    {
        beginFrameRequests = (rt, e) => CarryOut(rt, e, betweenFrames: true);
        White = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        var black = ProceduralTextures.Solid(Color.Black, 1);
        fixed (byte* p = black.Pixels) Black = LoadTexture(p, 1, 1);
    }

    /// <summary>Raylib's own 1 x 1 white texture: what a missing texture multiplies by.</summary>
    public Rl.Texture2D White { get; }

    /// <summary>A 1 x 1 black texture: what a missing light-adding texture adds.</summary>
    public Rl.Texture2D Black { get; }

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }
    public int RenderTargetsCreated { get; private set; }
    public int LoadedMeshes => meshes.Count;
    public int LoadedTextures => textures.Count;
    public int LoadedRenderTargets => targets.Count;

    /// <summary>
    /// The frame's start, before anything is drawn: the render textures' waiting requests are
    /// carried out now, spreads among them (which draw passes of their own), and idle GPU copies
    /// are freed now and then.
    /// </summary>
    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        targets.ForEachLive(beginFrameRequests);
        if (frame % 120 == 0)
        {
            meshes.Sweep(frame, IdleFrames, static m => Rl.Raylib.UnloadMesh(m));
            textures.Sweep(frame, IdleFrames, static t => Rl.Raylib.UnloadTexture(t));
            targets.Sweep(frame, 0, static t => Rl.Raylib.UnloadRenderTexture(t));
        }
    }

    /// <summary>The uploaded mesh, or false when the mesh is empty or its data does not fit together (reported once).</summary>
    public bool TryGetMesh(Engine.Rendering.Mesh mesh, out Rl.Mesh gpu)
    {
        var e = meshes.GetOrAdd(mesh);
        e.LastUsedFrame = frame;
        if (!e.Loaded || e.Version != mesh.Version)
        {
            if (e.Loaded) Rl.Raylib.UnloadMesh(e.Gpu);
            e.Loaded = false;
            e.Version = mesh.Version;
            var error = mesh.Validate();
            if (error is null && mesh.TriangleCount == 0) error = "it has no triangles";
            if (error is not null)
            {
                Report($"mesh:{mesh.Name}:{error}", $"Mesh '{mesh.Name}' is not drawn: {error}.");
                gpu = default;
                return false;
            }
            e.Gpu = Upload(mesh);
            e.Loaded = true;
            MeshUploads++;
        }
        gpu = e.Gpu;
        return true;
    }

    /// <summary>The GPU texture of any engine texture; null gives <paramref name="fallback"/>.</summary>
    public Rl.Texture2D GetTexture(Texture? texture, Rl.Texture2D fallback)
    {
        switch (texture)
        {
            case Engine.Rendering.Texture2D t2:
                return GetTexture2D(t2);
            case RenderTexture rt:
            {
                var target = GetRenderTarget(rt);
                var e = targets.GetOrAdd(rt);
                var tex = target.Texture;
                ApplySampling(ref e.Wrap, ref e.Filter, ref tex, rt, mipmaps: false);
                return tex;
            }
            default:
                return fallback;
        }
    }

    /// <summary>The GPU render texture, made (opaque black) on first use, with its waiting releases and clears carried out.</summary>
    public Rl.RenderTexture2D GetRenderTarget(RenderTexture rt)
    {
        var e = targets.GetOrAdd(rt);
        e.LastUsedFrame = frame;
        CarryOut(rt, e, betweenFrames: false);
        EnsureTarget(e, rt);
        return e.Gpu;
    }

    /// <summary>How many spread passes have been drawn.</summary>
    public int SpreadPasses => spread?.Passes ?? 0;

    /// <summary>
    /// Carries out a render texture's waiting requests in order. A spread needs the GPU to itself,
    /// so one met while drawing is under way waits for the next frame's start; a spread of a
    /// texture that has no GPU image yet (all black) does nothing.
    /// </summary>
    private void CarryOut(RenderTexture rt, GpuCache<RenderTexture, Rl.RenderTexture2D>.Entry e, bool betweenFrames)
    {
        if (betweenFrames && e.DeferredSpread > 0 && e.Loaded)
        {
            Spread(e, e.DeferredSpread);
            e.DeferredSpread = 0;
        }
        if (rt.PendingRequestCount == 0) return;
        Span<RenderTextureRequest> requests = stackalloc RenderTextureRequest[4];
        int n;
        while ((n = rt.TakeRequests(requests)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var r = requests[i];
                switch (r.Kind)
                {
                    case RenderTextureRequestKind.Release:
                        if (e.Loaded) Rl.Raylib.UnloadRenderTexture(e.Gpu);
                        e.Loaded = false;
                        e.Wrap = e.Filter = -1;
                        e.DeferredSpread = 0;
                        break;
                    case RenderTextureRequestKind.Clear:
                        EnsureTarget(e, rt);
                        ClearTarget(e.Gpu, r.Color, r.ClearDepth);
                        e.DeferredSpread = 0;
                        break;
                    case RenderTextureRequestKind.Spread when e.Loaded:
                        if (betweenFrames) Spread(e, r.Texels);
                        else e.DeferredSpread += r.Texels;
                        break;
                }
            }
        }
    }

    private void Spread(GpuCache<RenderTexture, Rl.RenderTexture2D>.Entry e, int texels)
    {
        spread ??= new TextureSpread();
        var target = e.Gpu;
        spread.Run(ref target, texels);
        e.Gpu = target;
        // The result may be the spare image, whose sampling has not been set yet.
        e.Wrap = e.Filter = -1;
    }

    /// <summary>Reads a render texture back, bottom row first like <see cref="Engine.Rendering.Texture2D"/>.</summary>
    public Engine.Rendering.Texture2D ReadPixels(RenderTexture rt)
    {
        var target = GetRenderTarget(rt);
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var result = new Engine.Rendering.Texture2D(image.Width, image.Height, rt.Name + " (read back)");
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(result.Pixels);
            result.MarkModified();
            return result;
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        meshes.Clear(static m => Rl.Raylib.UnloadMesh(m));
        textures.Clear(static t => Rl.Raylib.UnloadTexture(t));
        targets.Clear(static t => Rl.Raylib.UnloadRenderTexture(t));
        spread?.Dispose();
        Rl.Raylib.UnloadTexture(Black);
    }

    private Rl.Texture2D GetTexture2D(Engine.Rendering.Texture2D t)
    {
        var e = textures.GetOrAdd(t);
        e.LastUsedFrame = frame;
        if (!e.Loaded)
        {
            fixed (byte* p = t.Pixels) e.Gpu = LoadTexture(p, t.Width, t.Height);
            e.Loaded = true;
            e.Version = t.Version;
            e.Wrap = e.Filter = -1;
            TextureUploads++;
        }
        else if (e.Version != t.Version)
        {
            fixed (byte* p = t.Pixels) Rl.Raylib.UpdateTexture(e.Gpu, p);
            e.Version = t.Version;
            if (t.FilterMode == Engine.Rendering.FilterMode.Trilinear) e.Filter = -1; // mipmaps are made again below
            TextureUploads++;
        }
        ApplySampling(ref e.Wrap, ref e.Filter, ref e.Gpu, t, mipmaps: true);
        return e.Gpu;
    }

    /// <summary>Sets a texture's wrap and filter when they changed; mipmaps only for CPU textures (a render texture changes every frame).</summary>
    private static void ApplySampling(ref int wrap, ref int filter, ref Rl.Texture2D gpu, Texture t, bool mipmaps)
    {
        int w = (int)t.WrapMode, f = (int)t.FilterMode;
        if (wrap != w)
        {
            Rl.Raylib.SetTextureWrap(gpu, t.WrapMode == TextureWrapMode.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
            wrap = w;
        }
        if (filter != f)
        {
            bool trilinear = mipmaps && t.FilterMode == Engine.Rendering.FilterMode.Trilinear;
            if (trilinear) Rl.Raylib.GenTextureMipmaps(ref gpu);
            Rl.Raylib.SetTextureFilter(gpu, t.FilterMode switch
            {
                Engine.Rendering.FilterMode.Point => Rl.TextureFilter.Point,
                _ when trilinear => Rl.TextureFilter.Trilinear,
                _ => Rl.TextureFilter.Bilinear,
            });
            filter = f;
        }
    }

    private void EnsureTarget(GpuCache<RenderTexture, Rl.RenderTexture2D>.Entry e, RenderTexture rt)
    {
        if (e.Loaded) return;
        var target = Rl.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        if (!Rl.Raylib.IsRenderTextureValid(target))
            throw new InvalidOperationException($"The GPU could not make the {rt.Width} x {rt.Height} render texture '{rt.Name}'.");
        e.Gpu = target;
        e.Loaded = true;
        e.Wrap = e.Filter = -1;
        RenderTargetsCreated++;
        ClearTarget(target, Color.Black, clearDepth: true);
    }

    /// <summary>Clears a render texture wherever the renderer is, restoring the framebuffer it was drawing into.</summary>
    private static void ClearTarget(Rl.RenderTexture2D target, Color color, bool clearDepth)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        uint previous = Rl.Rlgl.GetActiveFramebuffer();
        Rl.Rlgl.EnableFramebuffer(target.Id);
        Rl.Rlgl.DisableScissorTest();
        var c = RaylibMath.ToRaylib(color);
        Rl.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (clearDepth) Rl.Rlgl.EnableDepthMask();
        else Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.EnableDepthMask();
        if (previous == 0) Rl.Rlgl.DisableFramebuffer();
        else Rl.Rlgl.EnableFramebuffer(previous);
    }

    private static Rl.Texture2D LoadTexture(byte* pixels, int width, int height)
    {
        uint id = Rl.Rlgl.LoadTexture(pixels, width, height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"The GPU could not take a {width} x {height} texture.");
        return new Rl.Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Copies a mesh into raylib's buffers and uploads it. The triangles go over with their last
    /// two corners swapped: the engine looks along +Z, the GPU along −Z, and the mirror between
    /// them turns every front face's winding around.
    /// </summary>
    private static Rl.Mesh Upload(Engine.Rendering.Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var normals = mesh.Normals.Length == v.Length ? mesh.Normals : SmoothNormals(v, t);
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : t.Length;

        var gpu = new Rl.Mesh(count, t.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (colors.Length > 0) gpu.AllocColors();
        if (indexed) gpu.AllocIndices();

        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var tex = gpu.TexCoordsAs<Vector2>();
        var col = colors.Length > 0 ? gpu.ColorsAs<Rl.Color>() : default;
        if (indexed)
        {
            v.CopyTo(pos);
            normals.CopyTo(nor);
            if (uvs.Length > 0) uvs.CopyTo(tex); else tex.Clear();
            for (int i = 0; i < colors.Length; i++) col[i] = RaylibMath.ToRaylib(colors[i]);
            var idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i < t.Length; i += 3)
            {
                idx[i] = (ushort)t[i];
                idx[i + 1] = (ushort)t[i + 2];
                idx[i + 2] = (ushort)t[i + 1];
            }
        }
        else
        {
            // Too many vertices for 16-bit indices: spell every triangle out.
            for (int i = 0; i < t.Length; i += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int src = t[i + (k == 0 ? 0 : k == 1 ? 2 : 1)];
                    pos[i + k] = v[src];
                    nor[i + k] = normals[src];
                    tex[i + k] = uvs.Length > 0 ? uvs[src] : Vector2.Zero;
                    if (colors.Length > 0) col[i + k] = RaylibMath.ToRaylib(colors[src]);
                }
            }
        }
        Rl.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private void Report(string key, string message)
    {
        if (reported.Add(key)) Log.Warning(message);
    }
}
