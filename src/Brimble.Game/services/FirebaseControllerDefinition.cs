using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The names of the remote-configuration keys (the "firebaseController" object of scene.json),
/// one per tuned value. <see cref="Checked"/> logs a key left empty (its value then never
/// arrives) and two values sharing one key.
/// </summary>
public sealed class FirebaseControllerDefinition
{
    public string legendary_skin_key = "legendary_skin_enabler";
    public string chest_enabler_key = "chest_enabler";
    public string chestLevel_frequency_key = "chest_level_frequency";
    public string mysteriousGift_enabler_key = "mysterious_gift_enabler";
    public string mysteriousGift_frequency_key = "mysterious_gift_frequency";
    public string forceUnlockSkin_enabler_key = "force_unlock_skin_enabler";
    public string specialLevel_enabler_key = "special_level_enabler";
    public string specialLevel_frequency_key = "special_level_frequency";
    public string bonusLevel_enabler_key = "bonus_level_enabler";
    public string bonusLevel_frequency_key = "bonus_level_frequency";
    public string newLevel_enabler_key = "new_level_enabler";
    public string skinPrice_key = "skin_price";
    public string milestoneCount_key = "milestone_count";
    public string twoMilestoneLevels_enabler_key = "two_milestone_levels_enabler";
    public string levelPacks_enabler_key = "level_packs_enabler";
    public string levelPacks_rwCount_key = "level_packs_rw_count";

    /// <summary>The sixteen keys by field name, in the order they are read.</summary>
    public IReadOnlyList<(string Field, string Key)> Keys() =>
    [
        (nameof(legendary_skin_key), legendary_skin_key),
        (nameof(chest_enabler_key), chest_enabler_key),
        (nameof(chestLevel_frequency_key), chestLevel_frequency_key),
        (nameof(mysteriousGift_enabler_key), mysteriousGift_enabler_key),
        (nameof(mysteriousGift_frequency_key), mysteriousGift_frequency_key),
        (nameof(forceUnlockSkin_enabler_key), forceUnlockSkin_enabler_key),
        (nameof(specialLevel_enabler_key), specialLevel_enabler_key),
        (nameof(specialLevel_frequency_key), specialLevel_frequency_key),
        (nameof(bonusLevel_enabler_key), bonusLevel_enabler_key),
        (nameof(bonusLevel_frequency_key), bonusLevel_frequency_key),
        (nameof(newLevel_enabler_key), newLevel_enabler_key),
        (nameof(skinPrice_key), skinPrice_key),
        (nameof(milestoneCount_key), milestoneCount_key),
        (nameof(twoMilestoneLevels_enabler_key), twoMilestoneLevels_enabler_key),
        (nameof(levelPacks_enabler_key), levelPacks_enabler_key),
        (nameof(levelPacks_rwCount_key), levelPacks_rwCount_key),
    ];

    /// <summary>Logs every key left empty and every key named twice; the keys are kept as they are.</summary>
    public FirebaseControllerDefinition Checked()
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (field, key) in Keys())
        {
            if (string.IsNullOrWhiteSpace(key))
            {
                Log.Error($"Scene: firebaseController.{field} is empty; that value never comes from the remote configuration.");
                continue;
            }
            if (seen.TryGetValue(key, out var first))
                Log.Error($"Scene: firebaseController.{field} and {first} are both \"{key}\"; one remote value would set both.");
            else
                seen[key] = field;
        }
        return this;
    }
}
