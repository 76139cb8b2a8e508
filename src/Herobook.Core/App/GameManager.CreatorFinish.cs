using Herobook.Creator;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>The creator's finish: everything collected goes into the sheet by the first-level rules, which is then
/// saved and opened.</summary>
public sealed partial class GameManager
{
    /// <summary>The finish: refused while the scores step shows values the rules do not allow.</summary>
    public void SiguienteAbilityScore()
    {
        if (ShownTotals() is not { } totals)
        {
            MostrarMensaje(CreatorUi.ScoresProblem.Text);
            return;
        }
        TotalAbilityScoreCreador = totals;
        CanvasCreadorAbillity.SetActive(false);
        CanvasCreadorPersonaje.SetActive(false);
        ShowSheetOnAbilityScreen();

        var traits = ListaCreadorPersonaje ?? [];
        var mods = totals.Select(Modificador).ToArray();
        var c = PickedClass;
        var choices = classChoices;
        string Entry(int i) => i < traits.Count ? traits[i] : "";
        // The name typed for the character is the sheet's name too.
        SheetUi.CharacterName.Text = NombreArchivo ?? "";
        SheetUi.CharacterClass.Text = Entry(2);
        SheetUi.Race.Text = Entry(0);
        SheetUi.Speed.Text = Entry(1);
        string hp = Plain(FirstLevelHitPoints(totals[2]));
        SheetUi.HitPointMaximum.Text = hp;
        SheetUi.CurrentHitPoints.Text = hp;
        SheetUi.ProficiencyField.Text = "2";
        SheetUi.InitiativeBonus.Text = Plain(mods[Abilities.Dexterity]);
        if (c is not null)
        {
            SheetUi.HitDice.Text = "1d" + Plain(c.HitDie);
        }
        var kit = choices?.Kit ?? [];
        var armor = kit.Select(i => StartingKit.ArmorNamed(i.Name)).FirstOrDefault(a => a is { Kind: not ArmorKind.Shield });
        bool shield = kit.Any(i => StartingKit.ArmorNamed(i.Name) is { Kind: ArmorKind.Shield });
        bool draconic = choices?.Origin == CreatorTables.DraconicBloodline;
        SheetUi.ArmorClass.Text = Plain(FirstLevel.ArmorClass(c?.Key ?? "", draconic, mods, armor, shield));
        play.Armor = armor?.Name ?? "";
        play.Shield = shield;
        for (int k = 0; k < 6; k++)
        {
            SheetUi.ScoreFields[k].Text = Plain(totals[k]);
        }
        InputField1();
        InputField2();
        InputField3();
        InputField4();
        InputField5();
        InputField6();
        var saves = BoolSalvada ?? new bool[6];
        for (int k = 0; k < 6; k++)
        {
            AbilityChecks[k].SetIsOnWithoutNotify(saves[k]);
        }
        Profi = 2;
        Toggle1();
        Toggle2();
        Toggle3();
        Toggle4();
        Toggle5();
        Toggle6();
        TraitsText.Text = string.Join('\n', traits.Skip(3));
        FeaturesText.Text = string.Concat((ListaCreadorPersonaje2 ?? []).Select(l => "\n" + l));
        EquipmentText.Text = string.Join('\n', kit.Select(InventoryLine));

        WriteAttacks(mods, kit, c);
        WriteSpells(mods, c, choices);

        // The side file's state is set before the skills are ticked, so their bonuses count the expertise.
        play.ClassKey = c?.Key ?? "";
        play.Subclass = choices?.Subclass?.Name ?? choices?.Origin ?? "";
        play.ClassLevels.Clear();
        if (c is not null)
        {
            play.ClassLevels.Add(new PlayState.ClassLevel(c.Key, 1, play.Subclass));
        }
        for (int i = 0; i < play.Expertise.Length; i++)
        {
            play.Expertise[i] = choices?.Expertise[i] ?? false;
        }
        ShowPlayState();
        var skills = BoolSkill ?? new bool[18];
        var boxes = SkillChecks;
        for (int i = 0; i < boxes.Count && i < skills.Length; i++)
        {
            // As a tick by the player: the skill's bonus label follows.
            boxes[i].IsOn = skills[i];
        }
        ModificarNomnre();
        LoadRollLog();
        Guardar();
        StartAutoSave();
    }

    /// <summary>The sheet's form of a damage bonus ("+0"): a bare "0" would read as part of the dice in a roll's
    /// text ("2D60").</summary>
    private static string SheetBonus(string bonus) => EntryText.DamageBonus(bonus.StartsWith('+') ? bonus[1..] : bonus);

    /// <summary>An inventory line: the item, how many, and what a pack holds or what an armor asks.</summary>
    private static string InventoryLine(KitItem item)
    {
        var armor = StartingKit.ArmorNamed(item.Name);
        string line = CreatorLayout.ItemText(item);
        if (StartingKit.PackContents(item.Name) is { Length: > 0 } contents)
        {
            line += ": " + contents;
        }
        if (armor is { StrengthNeeded: > 0 } heavy)
        {
            line += " (Strength " + Plain(heavy.StrengthNeeded) + " or your speed drops by 10 feet" + (heavy.StealthDisadvantage ? "; disadvantage on Stealth" : "") + ")";
        }
        else if (armor is { StealthDisadvantage: true })
        {
            line += " (disadvantage on Stealth)";
        }
        return line;
    }

    /// <summary>The race's breath weapon, then each weapon of the starting equipment once, then a monk's unarmed strike.</summary>
    private void WriteAttacks(int[] mods, IReadOnlyList<KitItem> kit, CharacterClass? c)
    {
        var entries = new List<EntryValues>();
        foreach (var record in ListaAtaques ?? [])
        {
            // A breath weapon asks for a save against 8 + Constitution + proficiency; its damage type names the save.
            int save = record[0].EndsWith("Poison", StringComparison.Ordinal) || record[0].EndsWith("Cold", StringComparison.Ordinal)
                ? Abilities.Constitution : Abilities.Dexterity;
            entries.Add(new EntryValues(record[0], FirstLevel.SaveText(FirstLevel.SaveDc(mods[Abilities.Constitution]), save), record[2], SheetBonus(record[3])));
        }
        bool monk = c?.Key == "Monk";
        foreach (var weapon in kit.Select(i => StartingKit.WeaponNamed(i.Name)).OfType<Weapon>().DistinctBy(w => w.Name))
        {
            if (weapon.Dice != "0D0")
            {
                entries.Add(FirstLevel.WeaponEntry(weapon, mods, monk));
            }
        }
        if (monk)
        {
            entries.Add(FirstLevel.UnarmedStrike(mods));
        }
        var attacks = AttackEntries;
        for (int i = 0; i < entries.Count && i < attacks.Count; i++)
        {
            SetEntry(attacks[i], entries[i].Title, entries[i].AttackBonus, entries[i].Dice, entries[i].DamageBonus);
        }
    }

    /// <summary>The race's spells where they always went, then the class's: the cantrip page's spellcasting fields,
    /// the slots, the cantrips after the race's, the 1st-level spells with the prepared ones marked.</summary>
    private void WriteSpells(int[] mods, CharacterClass? c, ClassChoices? choices)
    {
        var caster = c is null ? null : FirstLevel.CasterOf(c.Key);
        int per = SheetCounts.SpellEntriesPerPage;
        var next = new int[SheetCounts.SpellPages];
        void Put(int page, EntryValues e, bool prepared = false)
        {
            if (next[page] >= per)
            {
                return;
            }
            int at = page * per + next[page]++;
            SetEntry(SheetUi.AllSpellEntries[at], e.Title, e.AttackBonus, e.Dice, e.DamageBonus);
            if (page > 0 && prepared)
            {
                SheetUi.AllSpellMarks[at - per].IsOn = true;
            }
        }
        // A race's magic uses the race's ability: a high elf's Intelligence, a tiefling's or an eladrin's Charisma.
        int raceAbility = PickedRace?.Key == "HighElf" ? Abilities.Intelligence : Abilities.Charisma;
        int raceMod = mods[raceAbility];
        foreach (var spell in ListaSpell ?? [])
        {
            int page = spell[0] switch
            {
                "0" => 0,
                "2" => 2,
                _ => -1,
            };
            if (page < 0)
            {
                continue;
            }
            var (use, save) = CreatorTables.CantripUse(spell[1]);
            string toHit = use switch
            {
                SpellUse.Attack => Plain(FirstLevel.SpellAttack(raceMod)),
                SpellUse.Save when save >= 0 => FirstLevel.SaveText(FirstLevel.SaveDc(raceMod), save),
                _ => spell[2],
            };
            Put(page, new EntryValues(spell[1], toHit, spell[3], SheetBonus(spell[4])));
        }
        if (caster is null || c is null || choices is null)
        {
            return;
        }
        int mod = mods[caster.Ability];
        var fields = SheetUi.AllSpellPageFields;
        var header = FirstLevel.SpellcastingFields(c.Caption, caster.Ability, mod);
        for (int i = 0; i < header.Length; i++)
        {
            fields[i].Text = header[i];
        }
        // Page 1's fields follow the cantrip page's three: its slots, then how many are used.
        fields[SheetCounts.SpellFieldsOnPage(0)].Text = Plain(caster.Slots);
        fields[SheetCounts.SpellFieldsOnPage(0) + 1].Text = "0";
        foreach (var name in choices.Cantrips)
        {
            if (ClassSpells.Find(name) is { } spell)
            {
                Put(0, FirstLevel.SpellEntry(spell, mod));
            }
        }
        foreach (var name in choices.Subclass?.AlwaysPrepared ?? [])
        {
            if (ClassSpells.Find(name) is { } spell)
            {
                Put(1, FirstLevel.SpellEntry(spell, mod), prepared: true);
            }
        }
        // Known spells are always ready; a prepared caster or a wizard readies its modifier + 1, at least one.
        int ready = caster.Pick == SpellPick.Known ? int.MaxValue : Math.Max(1, mod + 1);
        int n = 0;
        foreach (var name in choices.Spells)
        {
            if (ClassSpells.Find(name) is { } spell)
            {
                Put(1, FirstLevel.SpellEntry(spell, mod), prepared: n++ < ready);
            }
        }
    }
}
