using System.Globalization;
using System.Runtime.InteropServices;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The game's vibration service. Callers decide whether vibration is wanted (the menu's
/// vibration switch); this passes each impulse on to the device's plug-in (<see cref="haptics"/>),
/// started once when the manager wakes with <see cref="hapticConfig"/>. There is one manager for
/// the whole run: a second one destroys itself. A plug-in that fails to start is logged and
/// the impulses are then dropped, so that the steps calling them (next level, coins, skins) go on.
/// </summary>
public sealed class HapticManager : Component
{
    public static HapticManager? instance;

    /// <summary>The plug-in; on the desktop each impulse is a debug line of the log.</summary>
    public IHaptics haptics = new LogHaptics();

    /// <summary>One setting per strength handed to the plug-in at start: light, medium, heavy.</summary>
    public int[] hapticConfig = [50, 100, 200];

    /// <summary>The plug-in started and takes impulses.</summary>
    public bool PluginReady { get; private set; }

    private bool impactFailureLogged;

    protected override void Awake()
    {
        if (instance.Alive() && instance != this)
        {
            Log.Info("A second haptic manager was made; the first one stays and the new one goes.");
            Scene.Destroy(GameObject);
            return;
        }
        instance = this;
        try
        {
            haptics.Init(hapticConfig);
            PluginReady = true;
        }
        catch (Exception e)
        {
            PluginReady = false;
            Log.Error("The haptic plug-in did not start; the game goes on without vibration", e);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One vibration of the given strength; nothing when the plug-in did not start.</summary>
    public void Impact(ImpactFeedback feedback)
    {
        if (!PluginReady) return;
        try
        {
            haptics.Impact(feedback);
        }
        catch (Exception e)
        {
            if (impactFailureLogged) return;
            impactFailureLogged = true;
            Log.Error("The haptic plug-in failed an impulse; later failures are not logged", e);
        }
    }

    /// <summary>Notification haptics: not used by this game's plug-in.</summary>
    public void Notification(NotificationFeedback feedback)
    {
    }

    /// <summary>Selection haptics: not used by this game's plug-in.</summary>
    public void Selection()
    {
    }

    /// <summary>Whether this device has the phone taptic engine (never on the desktop).</summary>
    public static bool IsTapticSupported() => IsTapticSupported(RuntimeInformation.OSDescription);

    /// <summary>
    /// A device model names a taptic phone when it contains "iPhone" and the number between its
    /// first six characters and its first comma (the generation, as in "iPhone10,3") is above 8.
    /// </summary>
    public static bool IsTapticSupported(string deviceModel)
    {
        if (string.IsNullOrEmpty(deviceModel) || !deviceModel.Contains("iPhone", StringComparison.Ordinal)) return false;
        int comma = deviceModel.IndexOf(',', StringComparison.Ordinal);
        if (comma < 6) return false;
        return int.TryParse(deviceModel.AsSpan(6, comma - 6), NumberStyles.None, CultureInfo.InvariantCulture, out int generation) && generation > 8;
    }
}
