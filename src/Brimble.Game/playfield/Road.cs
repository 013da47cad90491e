using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>The root of a platform template: its ground, its balls, its propellers and its gallery icon.</summary>
public sealed class Road : Component
{
    /// <summary>The ground object: its mesh renderer shows the paint, and its collider is what the checkpoint rays hit.</summary>
    public GameObject? ground;

    /// <summary>This platform's own instance of the ground material.</summary>
    public Material? groundMaterial;

    /// <summary>Its children are the balls.</summary>
    public Transform? sphereParent;

    public List<SphereController> sphereList = new();

    /// <summary>The propellers standing on the platform, found at wake.</summary>
    public List<PropellerBooster> propellers = new();

    /// <summary>The platform's picture in the gallery.</summary>
    public Texture2D? icon;

    protected override void Awake()
    {
        sphereList = new List<SphereController>();
        if (sphereParent is not null)
        {
            foreach (var child in sphereParent.Children)
            {
                var ball = child.GameObject.GetComponent<SphereController>();
                if (ball is not null) sphereList.Add(ball);
            }
        }
        propellers = GameObject.GetComponentsInChildren<PropellerBooster>(includeInactive: true);
        var renderer = ground?.GetComponent<MeshRenderer>();
        if (renderer is not null) groundMaterial = renderer.Material;
    }
}
