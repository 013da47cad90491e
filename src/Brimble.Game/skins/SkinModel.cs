using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>On a skin's ball model (<see cref="Skin.skinObject"/>): the mesh the balls wear when the skin is selected, the same shape as the model in the pack's shades.</summary>
public sealed class SkinModel : Component
{
    public Mesh? ball;
}
