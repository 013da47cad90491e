namespace Brimble.Engine.Rendering;

/// <summary>A change to a render texture's GPU contents, carried out by the renderer before it next draws.</summary>
public readonly record struct RenderTextureRequest(RenderTextureRequestKind Kind, Color Color, bool ClearDepth);
