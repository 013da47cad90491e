using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>The two meshes of one skin's model: one shape, coloured for the skin panel and shaded for the balls.</summary>
/// <param name="Panel">The model as the skin panel shows it, in the look's own colours (vertex colours).</param>
/// <param name="Ball">
/// The same shape for the balls: its vertex colours are light and dark tones, so the colour
/// pack's ball material shows through them and the pattern reads in any pack's colour.
/// </param>
public sealed record SkinMeshes(Mesh Panel, Mesh Ball)
{
    /// <summary>The radius the models are built to: the ball's, so a skin fits the rolling sphere.</summary>
    public const float Radius = 1f;

    /// <summary>The shade of each pattern region on the balls: the main colour, then darker and lighter accents.</summary>
    public static readonly float[] BallTones = [1f, 0.62f, 0.82f];

    /// <summary>Builds a look's meshes (a few thousand triangles at most), named after <paramref name="name"/>.</summary>
    public static SkinMeshes Build(SkinLookDefinition look, string name)
    {
        var shape = new SkinShapeBuilder(look);
        shape.Build();
        var panelColors = new Color[shape.Regions.Count];
        var ballColors = new Color[shape.Regions.Count];
        for (int i = 0; i < panelColors.Length; i++)
        {
            int region = shape.Regions[i];
            panelColors[i] = look.colors[Math.Min(region, look.colors.Count - 1)];
            float tone = BallTones[Math.Min(region, BallTones.Length - 1)];
            ballColors[i] = new Color(tone, tone, tone, 1f);
        }
        var vertices = shape.Positions.ToArray();
        var normals = shape.Normals.ToArray();
        var triangles = shape.Triangles.ToArray();
        var panel = new Mesh(name + " model");
        panel.SetData(vertices, triangles, normals, colors: panelColors);
        // The ball's mesh shares the shape's arrays: only its colours are its own.
        var ball = new Mesh(name + " ball");
        ball.SetData(vertices, triangles, normals, colors: ballColors);
        return new SkinMeshes(panel, ball);
    }
}
