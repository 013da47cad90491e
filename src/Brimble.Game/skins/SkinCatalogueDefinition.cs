/*
 * Holds the skin catalogue as plain mutable data and validates it in a single pass that stops at
 * the first broken rule. Check tests the catalogue-wide ranges first, then walks groups and their
 * skins in page order, handing ranges to CheckRange and looks to CheckLook. Rules that span
 * groups, such as unique IDs and the single selected skin, rely on tallies kept across the whole
 * walk. Every refusal is built by Bad, so each message names the catalogue path. Nothing is
 * changed or repaired along the way.
 */
using System.Numerics;
using Brimble.Engine.Assets;

namespace Brimble.Game;

/// <summary>
/// The skin catalogue as written under assets/Skins: the groups in page order, each with its
/// skins, and the wobble every skin has unless it names its own. <see cref="Check"/> refuses a
/// catalogue the game could not play by, saying what is wrong.
/// </summary>
public sealed class SkinCatalogueDefinition
{
    /// <summary>The most skins a page lays out (three rows of three).</summary>
    public const int MaxSkinsPerGroup = 9;

    public List<SkinGroupDefinition> groups = new();

    /// <summary>Range of each axis of the idle wobble, in degrees.</summary>
    public Vector2 rotateAngelRange = new(-12f, 12f);

    /// <summary>Range of the duration of one wobble step, in seconds.</summary>
    public Vector2 animDurationRange = new(0.8f, 1.6f);

    /// <summary>Every skin, in page order.</summary>
    public IEnumerable<SkinDefinition> AllSkins => groups.SelectMany(g => g.skins);

    /// <summary>Throws <see cref="AssetException"/> naming the first rule the catalogue <paramref name="path"/> breaks.</summary>
    public void Check(string path)
    {
        if (groups.Count == 0) throw Bad(path, "it has no group");
        CheckRange(path, "rotateAngelRange", rotateAngelRange, allowNegative: true);
        CheckRange(path, "animDurationRange", animDurationRange, allowNegative: false);
        // CheckRange lets a range start at 0, so a zero start is refused here: a range of 0 to 1.6
        // passes the line above and fails this one.
        if (!(animDurationRange.X > 0f)) throw Bad(path, "animDurationRange must start above 0 s");
        // Shared by all groups, so an ID repeated on another page is caught too.
        var ids = new HashSet<int>();
        int selected = 0;
        int legendaryGroups = 0;
        foreach (var g in groups)
        {
            if (g.skins.Count is 0 or > MaxSkinsPerGroup) throw Bad(path, $"group \"{g.name}\" has {g.skins.Count} skins; a page holds 1 to {MaxSkinsPerGroup}");
            if (g.unlockWithGifts && g.legendarySkinsGroup) throw Bad(path, $"group \"{g.name}\" cannot be both rare and legendary");
            if (g.legendarySkinsGroup) legendaryGroups++;
            foreach (var s in g.skins)
            {
                string who = $"skin {s.ID} (\"{s.name}\")";
                // A skin whose ID was left out keeps the default of -1 and is refused here.
                if (s.ID < 0) throw Bad(path, $"{who} needs an ID of 0 or more");
                if (!ids.Add(s.ID)) throw Bad(path, $"the ID {s.ID} is used twice");
                if (s.legendarySkin != g.legendarySkinsGroup) throw Bad(path, $"{who}: legendary skins belong to the legendary group, and only they");
                // Equal truth values mean a mismatch: legendary with None (true, true), or
                // ordinary with an effect (false, false). IsDefined also refuses a number that
                // matches no enum member.
                if (s.legendarySkin == (s.type == SphereController.LegendarySkinType.None) || !Enum.IsDefined(s.type))
                    throw Bad(path, $"{who}: a legendary skin has a ball effect, and only a legendary skin");
                // The rule runs one way only: a common page may hold such skins too, and
                // SkinGroup.CheckLockedSkin passes over them.
                if (g.unlockWithGifts && !(s.openFromChest || s.dailyBonus)) throw Bad(path, $"{who}: the rare group holds only chest-only and daily-bonus skins");
                if (s.openFromChest && s.dailyBonus) throw Bad(path, $"{who} cannot be both chest-only and daily-bonus");
                if (s.dailyBonus && s.unlockDay < 1) throw Bad(path, $"{who}: a daily-bonus skin needs an unlockDay of 1 or more");
                if (s.price < 0) throw Bad(path, $"{who}: a price cannot be negative");
                if (s.selected)
                {
                    selected++;
                    if (s.legendarySkin || s.openFromChest || s.dailyBonus) throw Bad(path, $"{who}: the skin worn at the first start must be an ordinary skin");
                }
                if (s.rotateAngelRange is { } r) CheckRange(path, who + " rotateAngelRange", r, allowNegative: true);
                if (s.animDurationRange is { } d && !(d.X > 0f && d.Y >= d.X)) throw Bad(path, $"{who}: animDurationRange must run from above 0 upwards");
                CheckLook(path, who, s.look);
            }
        }
        // Can only be judged after the last group; both none and several are refused, whereas
        // having no legendary group is accepted below.
        if (selected != 1) throw Bad(path, $"exactly one ordinary skin must be marked selected, not {selected}");
        if (legendaryGroups > 1) throw Bad(path, "it has more than one legendary group");
    }

    private static void CheckLook(string path, string who, SkinLookDefinition? look)
    {
        if (look is null) throw Bad(path, $"{who} has no look");
        // A default look has an empty colour list, so a skin has to state its colours to pass.
        if (look.colors.Count == 0) throw Bad(path, $"{who}: a look needs at least one colour");
        // Written as a negated range so that NaN, which fails every comparison, is refused; shine
        // below works the same way.
        if (!(look.depth is >= 0f and <= 0.12f)) throw Bad(path, $"{who}: a relief depth runs from 0 to 0.12");
        if (look.count is < 1 or > 96) throw Bad(path, $"{who}: a look's count runs from 1 to 96");
        if (!(look.shine is >= 0f and <= 2f)) throw Bad(path, $"{who}: shine runs from 0 to 2");
        if (!Enum.IsDefined(look.form) || !Enum.IsDefined(look.relief) || !Enum.IsDefined(look.pattern)) throw Bad(path, $"{who}: unknown form, relief or pattern");
    }

    private static void CheckRange(string path, string what, Vector2 range, bool allowNegative)
    {
        // Equal ends are accepted, giving a fixed value. The finite tests come first because NaN
        // would slip through the comparisons after them.
        if (!float.IsFinite(range.X) || !float.IsFinite(range.Y) || range.Y < range.X || (!allowNegative && range.X < 0f))
            throw Bad(path, $"{what} must run from its first number up to its second");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so each caller's own throw shows the compiler
    /// that the path ends there.
    /// </summary>
    private static AssetException Bad(string path, string why) => new($"Skin catalogue '{path}' is refused: {why}.");
}
