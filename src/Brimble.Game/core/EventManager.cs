using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The game's six events. Handlers run in the order they subscribed; a raise works on the
/// list as it was when the raise began, so a handler that removes itself or adds another
/// changes only the next raise. Subscribing twice runs a handler twice; removing takes away
/// the last equal subscription. All of it happens on the frame loop.
/// </summary>
public static class EventManager
{
    public delegate void Play();
    public delegate void RoundComplete();
    public delegate void LevelComplete();
    public delegate void BonusLevelComplete();
    public delegate void NextLevel();
    public delegate void UnlockedAllSkins();

    public static event Play? OnPlay;
    public static event RoundComplete? OnRoundComplete;
    public static event LevelComplete? OnLevelComplete;
    public static event BonusLevelComplete? OnBonusLevelComplete;
    public static event NextLevel? OnNextLevel;
    public static event UnlockedAllSkins? OnUnlockedAllSkins;

    public static void CallOnPlay() => Raise(OnPlay, static h => h(), nameof(OnPlay));
    public static void CallOnRoundComplete() => Raise(OnRoundComplete, static h => h(), nameof(OnRoundComplete));
    public static void CallOnLevelComplete() => Raise(OnLevelComplete, static h => h(), nameof(OnLevelComplete));
    public static void CallOnBonusLevelComplete() => Raise(OnBonusLevelComplete, static h => h(), nameof(OnBonusLevelComplete));
    public static void CallOnNextLevel() => Raise(OnNextLevel, static h => h(), nameof(OnNextLevel));
    public static void CallOnUnlockedAllSkins() => Raise(OnUnlockedAllSkins, static h => h(), nameof(OnUnlockedAllSkins));

    /// <summary>
    /// Calls every handler of the snapshot once. A delegate is immutable, so the captured value
    /// is the list as it stood when the raise began. A failing handler is logged and the
    /// others still run.
    /// </summary>
    private static void Raise<T>(T? snapshot, Action<T> call, string name) where T : Delegate
    {
        if (snapshot is null) return;
        if (snapshot.HasSingleTarget)
        {
            Invoke(snapshot, call, name);
            return;
        }
        foreach (var handler in snapshot.GetInvocationList()) Invoke((T)handler, call, name);
    }

    private static void Invoke<T>(T handler, Action<T> call, string name) where T : Delegate
    {
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            Log.Error($"A handler of {name} failed", e);
        }
    }

    /// <summary>Forgets every subscription; for a fresh game in the same process (tests).</summary>
    internal static void ClearAll()
    {
        OnPlay = null;
        OnRoundComplete = null;
        OnLevelComplete = null;
        OnBonusLevelComplete = null;
        OnNextLevel = null;
        OnUnlockedAllSkins = null;
    }
}
