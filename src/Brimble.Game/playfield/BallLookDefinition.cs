using Brimble.Engine;

namespace Brimble.Game;

/// <summary>One ball look of a colour pack: the colour of the ball and the colour of the paint it leaves.</summary>
public sealed class BallLookDefinition
{
    public Color ball = Color.White;
    public Color paint = Color.White;
}
