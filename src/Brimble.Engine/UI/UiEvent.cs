namespace Brimble.Engine.UI;

/// <summary>
/// A list of actions a control runs, in the order they were added. A failing action is logged
/// and the rest still run; actions added or removed while it runs take effect the next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
    }

    public void RemoveListener(Action action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error("A UI action failed", e); }
        }
    }
}
