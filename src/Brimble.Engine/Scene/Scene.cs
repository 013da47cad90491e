using System.Collections.Concurrent;
using System.Reflection;
using Brimble.Engine.Tweening;
using Brimble.Engine.Physics;

namespace Brimble.Engine;

/// <summary>A system stepped with the physics, after the components' fixed updates.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>A system run once per frame after the tweens and before the late updates.</summary>
public interface IFrameSystem
{
    void FrameUpdate(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// One running game world: its objects and components, clock, routines and systems. The scene
/// is built first (objects and components added while <see cref="IsRunning"/> is false), then
/// <see cref="Begin"/> wakes everything, and each <see cref="Step"/> runs one frame:
/// posted answers, starts, fixed steps (fixed updates, then systems such as physics, then
/// routines waiting for the step), updates, routines, tweens, frame systems, late updates,
/// and finally the destructions requested during the frame.
/// </summary>
public sealed class Scene : IDisposable
{
    [ThreadStatic] private static Scene? current;

    private readonly List<GameObject> roots = new();
    private readonly List<GameObject> allObjects = new();
    private readonly HashSet<GameObject> removedObjects = new(ReferenceEqualityComparer.Instance);
    private readonly PhaseList fixedUpdates = new(), updates = new(), lateUpdates = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(GameObject go, double at)> timedDestroys = new();
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly FrameAnswers answers = new();
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<IFrameSystem> frameSystems = new();
    private readonly Stack<List<Component>> spareLists = new();
    private long sequence;
    private PhysicsWorld? physics;

    public Scene(string name = "Scene")
    {
        Name = name;
        Time = new GameTime();
        Routines = new RoutineRunner(Time);
        MakeCurrent();
    }

    public string Name { get; }
    public GameTime Time { get; }
    public RoutineRunner Routines { get; }

    /// <summary>The tweens, sequences and delayed calls of this scene, advanced after the routines each frame.</summary>
    public TweenManager Tweens { get; } = new();

    /// <summary>The physics world of this scene, made on first use and stepped as a fixed-step system.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics is null)
            {
                physics = new PhysicsWorld(this);
                AddSystem(physics);
            }
            return physics;
        }
    }

    public InputState Input { get; } = new();
    public bool IsRunning { get; private set; }

    /// <summary>The scene most recently created, begun or stepped on this thread.</summary>
    public static Scene Current => current ?? throw new InvalidOperationException("No scene is running on this thread.");

    public static Scene? CurrentOrNull => current;

    /// <summary>Raised when this scene becomes the current one, for ambient services bound to it.</summary>
    public event Action<Scene>? MadeCurrent;

    public void MakeCurrent()
    {
        current = this;
        TweenManager.Current = Tweens;
        MadeCurrent?.Invoke(this);
    }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public void AddSystem(IFixedStepSystem system) => fixedSystems.Add(system);
    public void AddSystem(IFrameSystem system) => frameSystems.Add(system);
    public void RemoveSystem(IFixedStepSystem system) => fixedSystems.Remove(system);
    public void RemoveSystem(IFrameSystem system) => frameSystems.Remove(system);

    /// <summary>Ends the scene: frees the physics world's native memory and stops being current. Safe to call twice.</summary>
    public void Dispose()
    {
        physics?.Dispose();
        if (physics is not null) RemoveSystem(physics);
        physics = null;
        if (current == this)
        {
            current = null;
            if (TweenManager.Current == Tweens) TweenManager.Current = null;
        }
    }

    /// <summary>Queues an action to run on the frame loop at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>
    /// Each frame first waits (up to <see cref="AnswerWaitLimit"/>) for the answers of
    /// asynchronous work under way, so that each arrives at the first frame after its request
    /// whatever the threads' timing. Off by default; a headless run turns it on so that a seeded
    /// run repeats itself.
    /// </summary>
    public bool AwaitAnswers
    {
        get => answers.Await;
        set => answers.Await = value;
    }

    /// <summary>The longest a frame waits for the answers under way when <see cref="AwaitAnswers"/> is on.</summary>
    public TimeSpan AnswerWaitLimit
    {
        get => answers.WaitLimit;
        set
        {
            if (value < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), value, "The wait cannot be negative.");
            answers.WaitLimit = value;
        }
    }

    /// <summary>A ticket for the answer of asynchronous work now asked for; hand the answer in with <see cref="Answer"/>. Safe from any thread.</summary>
    internal long ExpectAnswer() => answers.Expect();

    /// <summary>The answer of <paramref name="ticket"/>: it runs at the start of the next frame, after the answers asked for before it. Safe from any thread.</summary>
    internal void Answer(long ticket, Action continuation) => answers.Arrive(ticket, continuation);

    /// <summary>Wakes every active component of the built scene (by execution order), enables them and schedules their starts.</summary>
    public void Begin()
    {
        if (IsRunning) return;
        IsRunning = true;
        MakeCurrent();
        var all = new List<Component>();
        foreach (var go in allObjects)
            if (!go.IsDestroyed && go.ActiveInHierarchy)
                foreach (var c in go.Components)
                    if (c is not Transform) all.Add(c);
        SortByOrder(all);
        foreach (var c in all) Wake(c);
        foreach (var c in all) EnableIfActive(c);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        if (!IsRunning) Begin();
        MakeCurrent();
        Time.BeginFrame(unscaledDeltaTime);

        answers.RunArrived(static action => Guard(action, "an asynchronous answer"));
        while (posted.TryDequeue(out var action)) Guard(action, "a posted action");

        RunPendingStarts();

        Time.Accumulator += Time.FrameDeltaTime;
        float step = Time.FixedDeltaTime;
        while (Time.Accumulator >= step)
        {
            Time.Accumulator -= step;
            Time.InFixedStep = true;
            try
            {
                fixedUpdates.Run(static c => c.FixedUpdate());
                foreach (var s in fixedSystems) s.FixedStep(step);
                Time.EndFixedStep();
                Routines.AfterFixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
            RunPendingStarts();
        }

        RunPendingStarts();
        updates.Run(static c => c.Update());
        Routines.Update();
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        foreach (var s in frameSystems) s.FrameUpdate(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        lateUpdates.Run(static c => c.LateUpdate());

        ProcessTimedDestroys();
        FlushDestroyed();
        Input.EndFrame();
        Time.EndFrame();
    }

    /// <summary>Builds a copy of <paramref name="template"/>; under a parent it keeps its local placement.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        var go = template.Build(this);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Destroys an object and its descendants: gone at once for every query, removed at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        bool wasActive = go.ActiveInHierarchy;
        MarkDestroyed(go, wasActive);
        physics?.ObjectDestroyed(go);
        destroyQueue.Add(go);
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(GameObject go, float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy(go);
        else timedDestroys.Add((go, Time.Time + delaySeconds));
    }

    /// <summary>Removes one component; it gets its disable and destroy calls at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.DestroyRequested) return;
        if (c is Transform) { Destroy(c.GameObject); return; }
        c.DestroyRequested = true;
        physics?.ComponentDestroyed(c);
        componentDestroyQueue.Add(c);
    }

    /// <summary>The first live object with this name, searched in creation order, active ones only unless asked.</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var go in allObjects)
            if (!go.IsDestroyed && go.Name == name && (includeInactive || go.ActiveInHierarchy)) return go;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in allObjects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null && (includeInactive || (c is not Component comp || comp.Enabled))) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in allObjects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.DestroyRequested) list.Add(t);
        }
        return list;
    }

    /// <summary>Every live object of the scene in hierarchy order (roots in order, depth first).</summary>
    public IEnumerable<GameObject> AllObjectsInHierarchyOrder()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.IsDestroyed) continue;
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    // ---- bookkeeping called by objects and components ----

    internal long NextSequence() => ++sequence;

    internal void Register(GameObject go)
    {
        allObjects.Add(go);
        roots.Add(go);
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void ComponentAdded(Component c)
    {
        c.Sequence = NextSequence();
        c.Order = c.GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        c.Hooks = Component.HooksOf(c.GetType());
        if (!IsRunning || !c.GameObject.ActiveInHierarchy) return;
        Wake(c);
        EnableIfActive(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!IsRunning || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) EnableIfActive(c);
        else DisableIfEnabled(c);
    }

    /// <summary>After a re-parenting: the object joins or leaves the roots, and its subtree follows its new activation.</summary>
    internal void ParentChanged(GameObject go, bool wasActive)
    {
        // A destroyed object has left the roots for good (or does so at the end of the frame).
        if (!go.IsDestroyed)
        {
            if (go.Transform.Parent is null) { if (!roots.Contains(go)) roots.Add(go); }
            else roots.Remove(go);
        }
        HierarchyChanged(go, wasActive);
    }

    /// <summary>
    /// After an activation switch or a re-parenting: wake, enable or disable the subtree as its
    /// state changed. It does not look at the roots: a checkpoint hidden or shown is no walk
    /// through every root object.
    /// </summary>
    internal void HierarchyChanged(GameObject go, bool wasActive)
    {
        if (!IsRunning || go.IsDestroyed) return;
        bool isActive = go.ActiveInHierarchy;
        if (isActive == wasActive) return;
        // Objects are switched on and off during play (a taken checkpoint hides itself): the
        // subtree lists are reused. Callbacks may switch other objects, so each call rents its own.
        var subtree = RentList();
        try
        {
            CollectSubtree(go, subtree, onlyActive: isActive);
            if (isActive)
            {
                SortByOrder(subtree);
                foreach (var c in subtree) Wake(c);
                foreach (var c in subtree) EnableIfActive(c);
            }
            else
            {
                foreach (var c in subtree) DisableIfEnabled(c);
                StopRoutinesOfSubtree(go);
            }
        }
        finally
        {
            ReturnList(subtree);
        }
    }

    private List<Component> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    // ---- lifecycle ----

    private void Wake(Component c)
    {
        if (c.Awoken || c is Transform || c.IsDestroyed) return;
        c.Awoken = true;
        Guard(c, static x => x.Awake(), "Awake");
    }

    private void EnableIfActive(Component c)
    {
        if (c is Transform || c.EnabledCalled || !c.Awoken || !c.IsActiveAndEnabled) return;
        c.EnabledCalled = true;
        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.Hooks & ComponentHooks.Update) != 0) updates.Add(c);
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0) lateUpdates.Add(c);
        Guard(c, static x => x.OnEnable(), "OnEnable");
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
    }

    private void DisableIfEnabled(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        // Only from the phases it joined: a search of a phase list is a walk through all of it.
        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdates.Remove(c);
        if ((c.Hooks & ComponentHooks.Update) != 0) updates.Remove(c);
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0) lateUpdates.Remove(c);
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            SortByOrder(startBatch);
            foreach (var c in startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // starts when it is next enabled
                c.Started = true;
                Guard(c, static x => x.Start(), "Start");
            }
        }
        startBatch.Clear();
    }

    private void MarkDestroyed(GameObject go, bool wasActive)
    {
        go.IsDestroyed = true;
        Routines.StopAllOf(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject, wasActive && t.GetChild(i).GameObject.ActiveSelf);
    }

    private void ProcessTimedDestroys()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, at) = timedDestroys[i];
            if (go.IsDestroyed) { timedDestroys.RemoveAt(i); continue; }
            if (Time.Time < at) continue;
            timedDestroys.RemoveAt(i);
            Destroy(go);
        }
    }

    private void FlushDestroyed()
    {
        if (componentDestroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                DisableIfEnabled(c);
                Routines.StopAll(c);
                if (c.Awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
                c.GameObject.RemoveComponent(c);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch)
            {
                var subtree = new List<Component>();
                CollectSubtree(go, subtree, onlyActive: false, includeDestroyed: true);
                foreach (var c in subtree) DisableIfEnabled(c);
                foreach (var c in subtree)
                    if (c.Awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
                KillTweensOfSubtree(go);
                go.Transform.DetachFromParentOnDestroy();
                roots.Remove(go);
                RemoveSubtree(go);
            }
        }
        // One pass over the scene's objects for all that went, in place of one search each.
        if (removedObjects.Count > 0)
        {
            allObjects.RemoveAll(removedObjects.Contains);
            removedObjects.Clear();
        }
    }

    /// <summary>Tweens aimed at a destroyed object's transform or components stop where they are.</summary>
    private void KillTweensOfSubtree(GameObject go)
    {
        if (Tweens.ActiveCount == 0) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++) Tweens.Kill(components[i]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) KillTweensOfSubtree(t.GetChild(i).GameObject);
    }

    private void RemoveSubtree(GameObject go)
    {
        removedObjects.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) RemoveSubtree(t.GetChild(i).GameObject);
    }

    private void StopRoutinesOfSubtree(GameObject go)
    {
        Routines.StopAllOf(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) StopRoutinesOfSubtree(t.GetChild(i).GameObject);
    }

    private static void CollectSubtree(GameObject go, List<Component> into, bool onlyActive, bool includeDestroyed = false)
    {
        if (onlyActive && !go.ActiveSelf) return;
        if (!includeDestroyed && go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is not Transform) into.Add(components[i]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            CollectSubtree(t.GetChild(i).GameObject, into, onlyActive, includeDestroyed);
    }

    private static void SortByOrder(List<Component> list) =>
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));

    private static void Guard(Component c, Action<Component> call, string phase)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{phase} of {c} failed", e);
        }
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{what} failed", e);
        }
    }

    /// <summary>
    /// Components of one frame phase, kept in execution order. Runs over a snapshot so that
    /// components may be added or removed during the phase; the snapshot array is reused.
    /// </summary>
    private sealed class PhaseList
    {
        private readonly List<Component> items = new();
        private Component[] buffer = new Component[16];

        public void Add(Component c)
        {
            int i = items.Count;
            while (i > 0 && Compare(items[i - 1], c) > 0) i--;
            items.Insert(i, c);
        }

        public void Remove(Component c)
        {
            items.Remove(c);
        }

        public void Run(Action<Component> call)
        {
            int n = items.Count;
            if (n == 0) return;
            if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
            items.CopyTo(buffer);
            for (int i = 0; i < n; i++)
            {
                var c = buffer[i];
                buffer[i] = null!;
                if (!c.EnabledCalled || !c.Started || c.IsDestroyed) continue;
                Guard(c, call, "Update");
            }
        }

        private static int Compare(Component a, Component b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    }
}
