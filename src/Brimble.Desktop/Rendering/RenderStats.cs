namespace Brimble.Desktop.Rendering;

/// <summary>What the renderer did in its last frame.</summary>
public readonly record struct RenderStats(int Cameras, int MeshDraws, int Sprites, int Particles);
