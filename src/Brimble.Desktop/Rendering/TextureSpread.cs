using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Grows what is drawn in a render texture into the black around it, for
/// <see cref="Engine.Rendering.RenderTextureRequestKind.Spread"/>: passes of a small shader, each
/// letting every black texel take the colour of the nearest coloured texel within
/// <see cref="MaxStep"/> texels across and down, drawn from the texture into a
/// spare of the same size that then takes its place. Runs only between frames, where no other
/// drawing is under way (it binds framebuffers and viewports of its own).
/// </summary>
internal sealed class TextureSpread : IDisposable
{
    /// <summary>The farthest one pass reaches; a longer spread takes several.</summary>
    public const int MaxStep = 2;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Texels are fetched by framebuffer position, so the pass maps each texel onto itself
    // whatever way up the texture is drawn.
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform int reach;
        out vec4 finalColor;
        float peakOf(vec3 c) { return max(c.r, max(c.g, c.b)); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 here = texelFetch(texture0, p, 0);
            float strongest = peakOf(here.rgb);
            if (strongest > 0.02) { finalColor = vec4(here.rgb, 1.0); return; }
            // The nearest coloured texel of the square round it wins, so the colours meet halfway across a gap.
            vec3 best = here.rgb;
            int nearest = reach * reach * 2 + 1;
            for (int dy = -reach; dy <= reach; dy++)
            {
                for (int dx = -reach; dx <= reach; dx++)
                {
                    int distance = dx * dx + dy * dy;
                    if (distance == 0 || distance >= nearest) continue;
                    vec3 tap = texelFetch(texture0, clamp(p + ivec2(dx, dy), ivec2(0), size - 1), 0).rgb;
                    if (peakOf(tap) > 0.02) { nearest = distance; best = tap; }
                }
            }
            finalColor = vec4(best, 1.0);
        }
        """;

    private readonly Rl.Shader shader;
    private readonly int reachLoc;
    private readonly Dictionary<(int, int), Rl.RenderTexture2D> spares = new();
    private bool disposed;

    public TextureSpread()
    {
        shader = Rl.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Rl.Raylib.IsShaderValid(shader) || shader.Id == Rl.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The paint spread shader did not compile; see the raylib warnings above.");
        reachLoc = Rl.Raylib.GetShaderLocation(shader, "reach");
    }

    /// <summary>How many passes have run (a spread of n texels takes n / <see cref="MaxStep"/>, rounded up).</summary>
    public int Passes { get; private set; }

    /// <summary>Spreads <paramref name="target"/> by <paramref name="texels"/>; the result may be a different GPU target, which replaces it.</summary>
    public void Run(ref Rl.RenderTexture2D target, int texels)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (texels <= 0) return;
        var key = (target.Texture.Width, target.Texture.Height);
        if (!spares.TryGetValue(key, out var spare))
        {
            spare = Rl.Raylib.LoadRenderTexture(key.Item1, key.Item2);
            if (!Rl.Raylib.IsRenderTextureValid(spare))
                throw new InvalidOperationException($"The GPU could not make a {key.Item1} x {key.Item2} texture to spread paint in.");
        }
        Rl.Rlgl.DrawRenderBatchActive();
        for (int left = texels; left > 0; left -= MaxStep)
        {
            Pass(target, spare, Math.Min(left, MaxStep));
            (target, spare) = (spare, target);
        }
        spares[key] = spare;
    }

    private void Pass(Rl.RenderTexture2D from, Rl.RenderTexture2D into, int reach)
    {
        Rl.Raylib.BeginTextureMode(into);
        Rl.Rlgl.DisableColorBlend();
        Rl.Raylib.BeginShaderMode(shader);
        Rl.Raylib.SetShaderValue(shader, reachLoc, reach, Rl.ShaderUniformDataType.Int);
        var size = new System.Numerics.Vector2(from.Texture.Width, from.Texture.Height);
        Rl.Raylib.DrawTextureRec(from.Texture, new Rl.Rectangle(0, 0, size.X, size.Y), System.Numerics.Vector2.Zero, Rl.Color.White);
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
        Rl.Raylib.EndTextureMode();
        Passes++;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var spare in spares.Values) Rl.Raylib.UnloadRenderTexture(spare);
        spares.Clear();
        Rl.Raylib.UnloadShader(shader);
    }
}
