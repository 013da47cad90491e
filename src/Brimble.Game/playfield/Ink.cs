using System.Collections;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// A patch of ink waiting on a platform: the first thing to enter its trigger bursts it. Its
/// trigger switches off, its mesh shows and swells through its first blend shape over a quarter
/// of a second, then its child collider comes on, and three frames later the ink is gone.
/// </summary>
public sealed class Ink : Component, ITriggerEnterHandler
{
    /// <summary>How fast the burst runs: its blend shape goes from 0 to 100 in a quarter of a second.</summary>
    public const float SpreadRate = 4f;

    /// <summary>Frames between the child collider coming on and the ink going.</summary>
    public const int FramesBeforeRemoval = 3;

    /// <summary>Switched on when the burst has spread.</summary>
    public GameObject? childCollider;

    /// <summary>The trigger, found at wake.</summary>
    public BoxCollider? col;

    /// <summary>The burst's mesh, found at wake.</summary>
    public SkinnedMeshRenderer? skinnedMeshRend;

    private bool burst;

    protected override void Awake()
    {
        col = GetComponent<BoxCollider>();
        skinnedMeshRend = GameObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (burst) return;
        burst = true;
        if (col is not null) col.Enabled = false;
        StartRoutine(Spread());
    }

    private IEnumerator Spread()
    {
        var mesh = skinnedMeshRend;
        if (mesh is not null)
        {
            mesh.Enabled = true;
            if (!mesh.GameObject.ActiveSelf) mesh.GameObject.SetActive(true);
        }
        bool shaped = mesh?.SharedMesh is { BlendShapeCount: > 0 };
        float t = 0f;
        while (t <= 1f)
        {
            if (shaped) mesh!.SetBlendShapeWeight(0, t * 100f);
            // The frame's time, also when the burst begins inside a physics step.
            t += Time.FrameDeltaTime * SpreadRate;
            yield return null;
        }
        childCollider?.SetActive(true);
        for (int i = 0; i < FramesBeforeRemoval; i++) yield return null;
        Scene.Destroy(GameObject);
    }
}
