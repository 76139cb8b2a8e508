namespace Herobook.Sheet;

/// <summary>The counts that the screen layouts fix. The character file is a dump of the sheet in
/// layout order, so changing any of these changes the file layout.</summary>
public static class SheetCounts
{
    public const int AbilityFields = 24;
    /// <summary>Saving throws 0-5, death-save successes 6-8 and failures 9-11, then the d20 selectors 12-17.</summary>
    public const int AbilityChecks = 18;
    public const int FirstSelectorCheck = 12;
    public const int Skills = 18;
    public const int AttackEntries = 10;
    public const int SpellPages = 10;
    public const int SpellEntriesPerPage = 13;
    public const int SpellEntries = SpellPages * SpellEntriesPerPage;
    /// <summary>Three on the cantrip page, two on each spell-level page.</summary>
    public const int SpellPageFields = 21;
    /// <summary>One "prepared" mark beside every entry of the spell-level pages 1-9.</summary>
    public const int SpellMarks = (SpellPages - 1) * SpellEntriesPerPage;
    public const int EquipmentFields = 10;
    public const int EquipmentTextLabel = 17;
    public const int MiscFields = 13;
    public const int TraitsTextLabel = 20;
    public const int FeaturesTextLabel = 22;
    public const int NotesFields = 0;
    public const int NotesTextLabel = 1;
    public const int EntryLabels = 4;

    public static int SpellFieldsOnPage(int page) => page == 0 ? 3 : 2;
}
