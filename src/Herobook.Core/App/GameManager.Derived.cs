using Herobook.Rules;

namespace Herobook.App;

/// <summary>Fields the sheet fills in from others and keeps in step with them, for as long as they still hold what
/// the sheet gave them: once the player writes something else there, it is theirs and stays.</summary>
public sealed partial class GameManager
{
    /// <summary>Called with a score about to be taken, while HabNum still holds the old modifier: an initiative
    /// that still equals the old Dexterity modifier (an empty one is 0, as the roll reads it) takes the new one.</summary>
    private void FollowDexterity(int ability, int score)
    {
        if (ability != Abilities.Dexterity)
        {
            return;
        }
        int before = HabNum[Abilities.Dexterity], after = Modificador(score);
        if (before != after && Numbers.TryParseOrZero(SheetUi.InitiativeBonus.Text, out int shown) && shown == before)
        {
            SheetUi.InitiativeBonus.Text = Numbers.Plain(after);
        }
    }

    /// <summary>Called with a score about to be taken: an armor class the creator worked out from the armor it gave
    /// (kept in the side file) and still showing that value follows the new modifiers; a typed one stays.</summary>
    private void FollowArmorClass(int ability, int score)
    {
        if (ability is not (Abilities.Dexterity or Abilities.Constitution or Abilities.Wisdom) || play.Classes().FirstOrDefault() is not { } first)
        {
            return;
        }
        var armor = Creator.StartingKit.ArmorNamed(play.Armor);
        bool draconic = play.Classes().Any(c => c.Key == "Sorcerer" && c.Subclass == Creator.CreatorTables.DraconicBloodline)
            || (first.Key == "Sorcerer" && play.Subclass == Creator.CreatorTables.DraconicBloodline);
        var mods = HabNum.ToArray();
        int before = Creator.FirstLevel.ArmorClass(first.Key, draconic, mods, armor, play.Shield);
        mods[ability] = Modificador(score);
        int after = Creator.FirstLevel.ArmorClass(first.Key, draconic, mods, armor, play.Shield);
        if (before != after && Numbers.TryParse(SheetUi.ArmorClass.Text, out int shown) && shown == before)
        {
            SheetUi.ArmorClass.Text = Numbers.Plain(after);
        }
    }

    /// <summary>Called with a new level in the field, before the next-level field is rewritten for it: hit dice of
    /// one die per old level ("1d10" at level 1) become as many as the new level ("3d10").</summary>
    private void FollowLevel()
    {
        if (Experience.LevelNumber(SheetUi.Level.Text) is not { } after || LevelBefore() is not { } before || before == after)
        {
            return;
        }
        var field = SheetUi.HitDice;
        if (HitDice.Follow(field.Text, before, after) is { } followed)
        {
            field.Text = followed;
        }
    }
}
