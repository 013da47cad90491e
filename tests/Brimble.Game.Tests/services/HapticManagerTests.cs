/*
 * Drives impulses from game code through HapticManager to a plug-in, which is either the world's
 * recording one or BrokenHaptics, and reads the outcome from the plug-in's counts and the captured
 * log. The scene tests build a PlayfieldWorld and step it once before they use the manager's
 * static instance. The desktop plug-in and the phone model check are called directly, without a
 * scene. The manager instance and the log level are static, and the shared xUnit collection keeps
 * its tests from running in parallel over them.
 */
using Brimble.Engine;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>The haptic manager in the game's scene: the plug-in's start, impulses, a plug-in that fails, and the one-manager rule.</summary>
[Collection(GameCollection.Name)]
public sealed class HapticManagerTests : IDisposable
{
    private readonly CaptureLogSink log = CaptureLogSink.Attach();

    public void Dispose() => log.Dispose();

    /// <summary>A plug-in that fails where told: at its start, or at every impulse.</summary>
    private sealed class BrokenHaptics(bool failInit, bool failImpact) : IHaptics
    {
        public int Impacts;

        public void Init(IReadOnlyList<int> hapticConfig)
        {
            if (failInit) throw new InvalidOperationException("no vibrator service");
        }

        public void Impact(ImpactFeedback feedback)
        {
            // Counted before the throw, so an impulse that fails still shows that the manager
            // reached the plug-in.
            Impacts++;
            if (failImpact) throw new InvalidOperationException("vibrator gone");
        }
    }

    [Fact]
    public void The_plug_in_starts_once_with_the_three_strengths_and_takes_each_impulse()
    {
        using var w = new PlayfieldWorld();
        w.Step();

        // Inits holds one array per start, so this one comparison checks both the strengths and
        // that the start ran once.
        Assert.Equal([new[] { 50, 100, 200 }], w.Haptics.Inits);
        HapticManager.instance!.Impact(ImpactFeedback.Heavy);
        Assert.Equal([ImpactFeedback.Heavy], w.Haptics.Impacts);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_failing_plug_in_is_logged_and_the_steps_that_vibrate_go_on(bool failInit, bool failImpact)
    {
        var broken = new BrokenHaptics(failInit, failImpact);
        using var w = new PlayfieldWorld(configure: g => g.HapticManager.haptics = broken);
        w.Step();
        w.Game.MenuManager.vibration = true;

        int before = w.Game.LevelManager.currentLevel;
        w.Game.LevelManager.NextLevel(); // vibrates medium on the way, and so does the worn skin as the start screen reopens
        w.Game.MenuManager.PlayHaptic(ImpactFeedback.Light);
        HapticManager.instance!.Impact(ImpactFeedback.Heavy);

        Assert.Equal(before + 1, w.Game.LevelManager.currentLevel);
        Assert.Equal(!failInit, HapticManager.instance.PluginReady);
        // A failed start keeps all impulses away from the plug-in. Otherwise four arrive although
        // each one throws: two during NextLevel, then the light and the heavy one.
        Assert.Equal(failInit ? 0 : 4, broken.Impacts);
        // Four failing impulses still leave a single error line, so a broken plug-in does not
        // flood the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("haptic plug-in", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_plug_in_writes_each_impulse_to_the_log_at_debug_level()
    {
        // The minimum level is static and would leak into other tests, hence the restore in the
        // finally block.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            var plugin = new LogHaptics();
            plugin.Init([50, 100, 200]);
            plugin.Impact(ImpactFeedback.Medium);
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Debug && e.Message == "Haptic impact Medium");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Debug && e.Message.Contains("50, 100, 200", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_serving()
    {
        using var w = new PlayfieldWorld();
        w.Step();
        var first = HapticManager.instance!;

        var second = new GameObject(w.Scene, "Second Haptic Manager").AddComponent<HapticManager>();
        w.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, HapticManager.instance);
        Assert.Single(w.Haptics.Inits);
    }

    /// <summary>
    /// The number before the comma must exceed 8: "iPhone10,3" gives 10 and passes, "iPhone8,4"
    /// gives 8 and fails. "iPhone12" has no comma and is refused despite its number.
    /// </summary>
    [Theory]
    [InlineData("iPhone10,3", true)]
    [InlineData("iPhone9,1", true)]
    [InlineData("iPhone8,4", false)]
    [InlineData("iPhone12", false)]
    [InlineData("iPad8,1", false)]
    [InlineData("Linux 6.1", false)]
    [InlineData("", false)]
    public void A_taptic_phone_is_an_iPhone_of_a_generation_above_8(string model, bool supported)
    {
        Assert.Equal(supported, HapticManager.IsTapticSupported(model));
    }
}
