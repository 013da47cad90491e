namespace Brimble.Game;

/// <summary>The object layers the game's cameras tell apart.</summary>
public static class Layers
{
    /// <summary>Everything the main camera shows.</summary>
    public const int Default = 0;

    /// <summary>What the paint camera draws into the paint texture: the balls' paint meshes and paint effects.</summary>
    public const int Paint = 8;

    public const int PaintMask = 1 << Paint;

    /// <summary>The skin panel's 3D scene and the skin offer's ball, drawn and lit by the skin camera and its light alone.</summary>
    public const int Skins = 9;

    public const int SkinsMask = 1 << Skins;

    /// <summary>The balls themselves (the main camera shows them): the checkpoint rays pass through them.</summary>
    public const int Ball = 10;

    public const int BallMask = 1 << Ball;

    /// <summary>Every layer but the paint layer and the skins' (what the main camera draws).</summary>
    public const int AllButPaint = ~(PaintMask | SkinsMask);
}
