namespace Brimble.Engine.Rendering;

/// <summary>A change to a render texture's GPU contents, carried out by the renderer before it next draws; <see cref="Texels"/> is how far a <see cref="RenderTextureRequestKind.Spread"/> reaches.</summary>
public readonly record struct RenderTextureRequest(RenderTextureRequestKind Kind, Color Color, bool ClearDepth, int Texels = 0);
