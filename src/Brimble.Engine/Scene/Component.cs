using System.Collections;
using System.Reflection;

namespace Brimble.Engine;

/// <summary>
/// A piece of behaviour bound to one game object. Override the lifecycle methods that are
/// needed; the scene only calls the per-frame ones a class actually overrides.
/// Order of calls: <see cref="Awake"/> when the object is first active in its scene,
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once
/// before its first update, then <see cref="FixedUpdate"/> per physics step,
/// <see cref="Update"/> and <see cref="LateUpdate"/> per frame, <see cref="OnDisable"/> when it
/// stops being active or enabled, and <see cref="OnDestroy"/> at the end of the frame in which
/// it was destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal bool DestroyRequested;
    internal long Sequence;
    internal int Order;
    internal ComponentHooks Hooks;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to a game object.");
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public GameTime Time => GameObject.Scene.Time;
    public string Name => GameObject.Name;

    /// <summary>True once the component or its object has been destroyed (at once, not at the end of the frame).</summary>
    public bool IsDestroyed => DestroyRequested || gameObject is null || gameObject.IsDestroyed;

    /// <summary>Whether the component takes part in the frame; the transform is always enabled.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || this is Transform) return;
            enabled = value;
            gameObject?.Scene.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject is not null && !IsDestroyed && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Runs a routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{gameObject?.Name ?? "(detached)"}'";

    internal static ComponentHooks HooksOf(Type type) => HookCache.Get(type);

    private static class HookCache
    {
        private static readonly Dictionary<Type, ComponentHooks> cache = new();
        private static readonly Lock gate = new();

        public static ComponentHooks Get(Type type)
        {
            lock (gate)
            {
                if (cache.TryGetValue(type, out var hooks)) return hooks;
                hooks = ComponentHooks.None;
                if (Overrides(type, nameof(FixedUpdate))) hooks |= ComponentHooks.FixedUpdate;
                if (Overrides(type, nameof(Update))) hooks |= ComponentHooks.Update;
                if (Overrides(type, nameof(LateUpdate))) hooks |= ComponentHooks.LateUpdate;
                cache[type] = hooks;
                return hooks;
            }
        }

        private static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
        }
    }
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>
/// Puts a component class earlier (negative) or later (positive) than the default order 0 in
/// every phase of the frame: wake-up of a loaded scene, start, fixed update, update and late update.
/// Components of equal order keep the order in which they were added.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
