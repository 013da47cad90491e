namespace Brimble.Engine.Rendering;

/// <summary>
/// An image drawn by a camera on the GPU (its <see cref="Camera.TargetTexture"/>) and shown by
/// materials. The contents never come to the CPU: <see cref="Release"/>, <see cref="Clear"/>
/// and <see cref="Spread"/> are requests that the renderer carries out, in order, before it next
/// draws. A new or released texture starts as opaque black.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly List<RenderTextureRequest> pending = new();

    /// <param name="depthBuffer">
    /// With a depth buffer, what a camera draws into the texture is depth-tested as usual.
    /// Without one, each draw simply covers what is there, which suits a texture that
    /// accumulates paint over many frames.
    /// </param>
    public RenderTexture(int width, int height, bool depthBuffer = true, string name = "RenderTexture") : base(width, height, name)
    {
        DepthBuffer = depthBuffer;
        WrapMode = TextureWrapMode.Clamp;
    }

    public bool DepthBuffer { get; }

    /// <summary>Counts the releases asked for so far.</summary>
    public int ReleaseCount { get; private set; }

    public int PendingRequestCount => pending.Count;

    /// <summary>Frees the GPU image; the next use makes a fresh, opaque black one.</summary>
    public void Release()
    {
        // Whatever was asked before a release no longer shows.
        pending.Clear();
        pending.Add(new RenderTextureRequest(RenderTextureRequestKind.Release, Color.Black, true));
        ReleaseCount++;
    }

    /// <summary>Fills the image with <paramref name="color"/>, and clears its depth when <paramref name="clearDepth"/>.</summary>
    public void Clear(Color color, bool clearDepth = true)
    {
        // A clear covers an earlier clear entirely, so keep at most one after the last release.
        if (pending.Count > 0 && pending[^1].Kind == RenderTextureRequestKind.Clear)
        {
            clearDepth |= pending[^1].ClearDepth;
            pending.RemoveAt(pending.Count - 1);
        }
        pending.Add(new RenderTextureRequest(RenderTextureRequestKind.Clear, color, clearDepth));
    }

    /// <summary>
    /// Grows what is drawn in the image into the black parts around it, by up to
    /// <paramref name="texels"/>: each black texel that near a coloured one takes the colour of
    /// the nearest coloured texel, so colours flow into the gaps between them and meet halfway.
    /// Spreads asked one after another add up. Nothing for 0 or less.
    /// </summary>
    public void Spread(int texels)
    {
        if (texels <= 0) return;
        if (pending.Count > 0 && pending[^1].Kind == RenderTextureRequestKind.Spread)
        {
            texels = (int)Math.Min((long)texels + pending[^1].Texels, Math.Max(Width, Height));
            pending.RemoveAt(pending.Count - 1);
        }
        pending.Add(new RenderTextureRequest(RenderTextureRequestKind.Spread, Color.Black, false, Math.Min(texels, Math.Max(Width, Height))));
    }

    /// <summary>Hands the waiting requests to the renderer, oldest first, and forgets them.</summary>
    public int TakeRequests(Span<RenderTextureRequest> into)
    {
        int n = Math.Min(into.Length, pending.Count);
        for (int i = 0; i < n; i++) into[i] = pending[i];
        pending.RemoveRange(0, n);
        return n;
    }
}
