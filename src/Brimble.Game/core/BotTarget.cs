using System.Runtime.CompilerServices;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// Marks a control the bot presses the way a player would, to get on with the game (play, next,
/// agree, maybe later, ...). The bot presses the one with the highest <see cref="priority"/>
/// among those whose object is active in the hierarchy, that can be pressed now (interactable,
/// visible, and <see cref="When"/> says yes), by clicking the middle of its rect through the
/// pointer's own input path.
/// </summary>
public sealed class BotTarget : Component
{
    private static readonly ConditionalWeakTable<Scene, List<BotTarget>> enabledByScene = new();

    /// <summary>Higher goes first: a dialog over a screen outranks the screen's own button.</summary>
    public int priority;

    /// <summary>An extra condition, such as "the agree toggle is still off"; null means always.</summary>
    public Func<bool>? When;

    /// <summary>Whether the condition (if any) allows a press now.</summary>
    public bool Wanted => When is null || When();

    /// <summary>The marked controls of <paramref name="scene"/> that are enabled on an active object, in the order they came.</summary>
    public static IReadOnlyList<BotTarget> InScene(Scene scene) =>
        enabledByScene.TryGetValue(scene, out var list) ? list : [];

    protected override void OnEnable() => enabledByScene.GetOrCreateValue(Scene).Add(this);

    protected override void OnDisable()
    {
        if (enabledByScene.TryGetValue(Scene, out var list)) list.Remove(this);
    }
}
