namespace Brimble.Engine.UI;

/// <summary>Finding the objects that handle a pointer event and handing it to them, for the pointer's input paths.</summary>
internal static class PointerHandlers
{
    /// <summary>The nearest object, from <paramref name="go"/> up, with an active component of type <typeparamref name="T"/>.</summary>
    public static GameObject? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Hands <paramref name="data"/> to every active handler of type <typeparamref name="T"/> on
    /// <paramref name="target"/>; a handler that throws is logged and the others still get it.
    /// </summary>
    public static void SendAll<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Error($"A pointer handler of '{target.Name}' ({components[i].GetType().Name}) failed", e);
            }
        }
    }
}
