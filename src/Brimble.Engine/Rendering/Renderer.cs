namespace Brimble.Engine.Rendering;

/// <summary>
/// Something a camera draws, with a material. <see cref="SharedMaterial"/> may be shared with
/// other renderers; the first read of <see cref="Material"/> gives this renderer its own copy
/// (from then on both properties return that copy), so changing it touches nothing else.
/// </summary>
public abstract class Renderer : Component
{
    private Material? shared;
    private bool ownsMaterial;

    public Material? SharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first read.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = shared is null ? new Material(DefaultShader) : new Material(shared);
                ownsMaterial = true;
            }
            return shared!;
        }
        set
        {
            shared = value;
            ownsMaterial = true;
        }
    }

    /// <summary>Among transparent things at equal distance, higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The shader of a material made when none was given.</summary>
    protected abstract string DefaultShader { get; }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Scene).Remove(this);
}
