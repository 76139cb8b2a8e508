using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Print;

public sealed record PrintedAbility(string Name, string Short, string Score, string Modifier, bool SaveProficient, string Save);

public sealed record PrintedSkill(string Name, string Ability, bool Proficient, bool Expertise, string Bonus);

/// <summary>An attack or a spell as the sheet shows it; Prepared only means something for spells of level 1 and up.</summary>
public sealed record PrintedEntry(string Title, string ToHit, string Damage, bool Prepared = false);

public sealed record PrintedSpellLevel(int Level, string Slots, string Used, IReadOnlyList<PrintedEntry> Spells);

public sealed record PrintedText(string Heading, string Text);

/// <summary>The values of one sheet as the printed pages show them, taken from the sheet's widgets at one moment, so
/// the PDF says what the window says (derived labels included) and the writer never touches the widget tree.</summary>
public sealed record PrintedSheet
{
    public string Name { get; init; } = "";
    public string Class { get; init; } = "";
    public string Level { get; init; } = "";
    public string Race { get; init; } = "";
    public string Background { get; init; } = "";
    public string Alignment { get; init; } = "";
    public string Player { get; init; } = "";
    public string Experience { get; init; } = "";
    public string NextLevel { get; init; } = "";
    public IReadOnlyList<PrintedAbility> Abilities { get; init; } = [];
    public IReadOnlyList<PrintedSkill> Skills { get; init; } = [];
    public string Proficiency { get; init; } = "";
    public string PassivePerception { get; init; } = "";
    public string ArmorClass { get; init; } = "";
    public string Initiative { get; init; } = "";
    public string Speed { get; init; } = "";
    public string HitPointMaximum { get; init; } = "";
    public string HitPointsCurrent { get; init; } = "";
    public string HitPointsTemporary { get; init; } = "";
    public string HitDice { get; init; } = "";
    public int HitDiceSpent { get; init; }
    public int DeathSuccesses { get; init; }
    public int DeathFailures { get; init; }
    public IReadOnlyList<PrintedEntry> Attacks { get; init; } = [];
    /// <summary>CP, SP, EP, GP, PP with their amounts.</summary>
    public IReadOnlyList<(string Coin, string Amount)> Coins { get; init; } = [];
    public string WeightCarried { get; init; } = "";
    public string Capacity { get; init; } = "";
    public IReadOnlyList<string> Attuned { get; init; } = [];
    public string Inventory { get; init; } = "";
    /// <summary>Personality traits, ideals, bonds and flaws.</summary>
    public IReadOnlyList<PrintedText> Personality { get; init; } = [];
    /// <summary>Age, height, weight, eyes, skin, hair.</summary>
    public IReadOnlyList<(string Caption, string Value)> Looks { get; init; } = [];
    /// <summary>Deity, allies, background feature, traits and languages, features, notes: the texts after the looks.</summary>
    public IReadOnlyList<PrintedText> Texts { get; init; } = [];
    public string SpellcastingClass { get; init; } = "";
    public string SpellcastingAbility { get; init; } = "";
    public string SpellSaveDc { get; init; } = "";
    public string SpellAttack { get; init; } = "";
    /// <summary>Cantrips (level 0) and levels 1-9, each with its slots and its spells in sheet order.</summary>
    public IReadOnlyList<PrintedSpellLevel> SpellLevels { get; init; } = [];

    /// <summary>Whether there is anything for the spellcasting page: a spell, a slot or a spellcasting field.</summary>
    public bool HasSpellcasting => SpellcastingClass.Length + SpellcastingAbility.Length + SpellSaveDc.Length + SpellAttack.Length > 0
        || SpellLevels.Any(l => l.Spells.Count > 0 || (l.Level > 0 && l.Slots.Length > 0 && l.Slots != "0"));

    public static PrintedSheet From(SheetScreen sheet, PlayState play)
    {
        string T(string name) => sheet.Field(name).Text.Trim();
        var abilities = Enumerable.Range(0, 6).Select(k => new PrintedAbility(Rules.Abilities.Names[k], Rules.Abilities.Short[k],
            sheet.ScoreFields[k].Text.Trim(), sheet.ModifierLabels[k].Text, sheet.AbilityChecks[k].IsOn, sheet.SaveLabels[k].Text)).ToList();
        var skills = Rules.Skills.All.Select(s => new PrintedSkill(s.Name, Rules.Abilities.Short[s.Ability], sheet.SkillChecks[s.Position].IsOn,
            play.Expertise[s.Position] && sheet.SkillChecks[s.Position].IsOn, sheet.SkillBonusLabels[s.Position].Text)).ToList();
        int perception = Rules.Skills.All.First(s => s.Key == "perception").Position;
        string passive = Numbers.TryParse(sheet.SkillBonusLabels[perception].Text, out int p)
            ? Numbers.Plain(10 + p) : "";

        var misc = sheet.MiscFields;
        var equipment = sheet.EquipmentFields;
        var (dc, attack) = SplitSaveAndAttack(sheet.AllSpellPageFields[2].Text.Trim());
        var levels = new List<PrintedSpellLevel>();
        int perPage = SheetCounts.SpellEntriesPerPage;
        for (int level = 0; level < SheetCounts.SpellPages; level++)
        {
            var spells = new List<PrintedEntry>();
            for (int i = 0; i < perPage; i++)
            {
                int at = level * perPage + i;
                if (Entry(sheet.AllSpellEntryLabels[at], Entries.SpellResetTitle, spell: true) is { } e)
                {
                    spells.Add(e with { Prepared = level > 0 && sheet.AllSpellMarks[at - perPage].IsOn });
                }
            }
            string slots = "", used = "";
            if (level > 0)
            {
                int f = SheetCounts.SpellFieldsOnPage(0) + (level - 1) * 2;
                slots = sheet.AllSpellPageFields[f].Text.Trim();
                used = sheet.AllSpellPageFields[f + 1].Text.Trim();
            }
            levels.Add(new PrintedSpellLevel(level, slots, used, spells));
        }

        return new PrintedSheet
        {
            Name = T("characterName"),
            Class = T("characterClass"),
            Level = T("level"),
            Race = T("race"),
            Background = T("generalField4"),
            Alignment = T("generalField5"),
            Player = T("generalField23"),
            Experience = T("experiencePoints"),
            NextLevel = T("nextLevelExperience"),
            Abilities = abilities,
            Skills = skills,
            Proficiency = Signed(T("proficiencyBonus")),
            PassivePerception = passive,
            ArmorClass = sheet.ArmorClass.Text.Trim(),
            Initiative = Signed(sheet.InitiativeBonus.Text.Trim()),
            Speed = sheet.Speed.Text.Trim(),
            HitPointMaximum = sheet.HitPointMaximum.Text.Trim(),
            HitPointsCurrent = sheet.CurrentHitPoints.Text.Trim(),
            HitPointsTemporary = sheet.TemporaryHitPoints.Text.Trim(),
            HitDice = sheet.HitDice.Text.Trim(),
            HitDiceSpent = play.HitDiceSpent,
            DeathSuccesses = sheet.DeathSuccesses.Count(c => c.IsOn),
            DeathFailures = sheet.DeathFailures.Count(c => c.IsOn),
            Attacks = [.. sheet.AttackEntryLabels.Select(l => Entry(l, Entries.AttackResetTitle)).OfType<PrintedEntry>()],
            Coins = [.. new[] { "CP", "SP", "EP", "GP", "PP" }.Select((c, i) => (c, equipment[i].Text.Trim()))],
            WeightCarried = equipment[5].Text.Trim(),
            Capacity = equipment[6].Text.Trim(),
            Attuned = [.. equipment.Skip(7).Take(3).Select(f => f.Text.Trim()).Where(t => t.Length > 0)],
            Inventory = sheet.EquipmentText.Text,
            Personality = [.. new[] { "Personality traits", "Ideals", "Bonds", "Flaws" }.Select((h, i) => new PrintedText(h, misc[i].Text))],
            Looks = [.. new[] { "Age", "Height", "Weight", "Eyes", "Skin", "Hair" }.Select((h, i) => (h, misc[4 + i].Text.Trim()))],
            Texts =
            [
                new("Deity", misc[10].Text), new("Allies and organizations", misc[11].Text), new("Background feature", misc[12].Text),
                new("Traits and languages", sheet.TraitsText.Text), new("Features and proficiencies", sheet.FeaturesText.Text),
                new("Notes", sheet.NotesText.Text),
            ],
            SpellcastingClass = sheet.AllSpellPageFields[0].Text.Trim(),
            SpellcastingAbility = sheet.AllSpellPageFields[1].Text.Trim(),
            SpellSaveDc = dc,
            SpellAttack = attack,
            SpellLevels = levels,
        };
    }

    public const string NoAttackRoll = "\u2014";

    /// <summary>An entry the player filled: its title, the to-hit signed when it is a number ("DC 13 DEX" stays), the
    /// damage as dice and bonus ("1D8+3"), or none for dice of nothing ("0D0"). A spell's to-hit of 0 is a spell
    /// without an attack roll, as the creator writes it, and prints as a dash.</summary>
    private static PrintedEntry? Entry(Label[] labels, string unused, bool spell = false)
    {
        string title = labels[0].Text.Trim();
        if (title.Length == 0 || title == unused)
        {
            return null;
        }
        string toHit = labels[1].Text.Trim();
        string dice = labels[2].Text.Trim(), bonus = labels[3].Text.Trim().Replace(" ", "", StringComparison.Ordinal);
        bool noDice = dice.Length == 0 || dice.StartsWith('0') || dice.EndsWith("D0", StringComparison.OrdinalIgnoreCase);
        bool noBonus = bonus.Length == 0 || bonus is "+0" or "0" or "-0";
        string damage = noDice ? (noBonus ? "" : bonus.TrimStart('+')) : dice + (noBonus ? "" : bonus.StartsWith('-') || bonus.StartsWith('+') ? bonus : "+" + bonus);
        if (spell && Numbers.TryParse(toHit, out int hit) && hit == 0)
        {
            return new PrintedEntry(title, NoAttackRoll, damage);
        }
        return new PrintedEntry(title, Signed(toHit), damage);
    }

    /// <summary>A whole number gets its sign ("5" is "+5"); anything else stays as written.</summary>
    public static string Signed(string v) =>
        Numbers.TryParse(v, out int n) && !v.StartsWith('+') ? BonusText.Signed(n) : v;

    /// <summary>The cantrip page's "Save DC / attack" field, as the creator writes it ("13 / +5"); a value of another
    /// shape stays whole as the save DC.</summary>
    public static (string Dc, string Attack) SplitSaveAndAttack(string v)
    {
        int slash = v.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            return (v, "");
        }
        return (v[..slash].Trim(), Signed(v[(slash + 1)..].Trim()));
    }
}
