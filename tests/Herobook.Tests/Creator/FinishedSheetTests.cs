/*
 * Drives the app's character creator from a fresh start to the finished sheet, then compares the
 * text of its widgets with first-level numbers worked out here. The theory runs over the races and
 * classes in CreatorTables, while the three facts pin single builds: a fighter without equipment,
 * a monk beside a fighter, and a dragonborn's breath. Each test follows the creator's order of
 * race, class, standard array and then the button that leaves the ability scores, because the
 * sheet is read only after that click. Expected values come from the score totals read back off
 * the sheet, so a wrong total is caught first and everything later builds on it.
 */
using Herobook.App;
using Herobook.Creator;
using Herobook.Ui;

namespace Herobook.Tests.Creator;

/// <summary>Every race with every class, built as a player would with the standard array, and the finished sheet
/// held against the first-level rules a game master checks.</summary>
public class FinishedSheetTests
{
    /// <summary>Choices that pass each race's panel.</summary>
    private static readonly Dictionary<string, (string, int)[]> RaceChoices = new()
    {
        ["Dragonborn"] = [("ancestroDragonborn", 7)],
        ["HillDwarf"] = [("herramientaDwarfHill", 1)],
        ["MountainDwarf"] = [("herramientaDwarfMountain", 1)],
        ["HighElf"] = [("cantripElfHigh", 9), ("idiomaElfHigh", 1)],
        ["HalfElf"] = [("habilidad1HalfElf", 1), ("habilidad2HalfElf", 2), ("skill1HalfElf", 1), ("skill2HalfElf", 5), ("idiomaHalfElf", 1)],
        ["Human"] = [("idiomaHuman", 1)],
        ["HumanVariant"] = [("habilidad1HumanVariant", 1), ("habilidad2HumanVariant", 2), ("idiomaHumanVariant", 1), ("skillHumanVariant", 3)],
    };

    // The rules' numbers, written out here rather than read from the app's tables.
    private static readonly Dictionary<string, int> HitDie = new()
    {
        ["Barbarian"] = 12, ["Bard"] = 8, ["Cleric"] = 8, ["Druid"] = 8, ["Fighter"] = 10, ["Monk"] = 8,
        ["Paladin"] = 10, ["Ranger"] = 10, ["Rogue"] = 8, ["Sorcerer"] = 6, ["Warlock"] = 8, ["Wizard"] = 6,
    };

    /// <summary>Spellcasting ability, cantrips and 1st-level slots of the classes that cast at 1st level.</summary>
    private static readonly Dictionary<string, (int Ability, string Name, int Cantrips, int Slots)> Casting = new()
    {
        ["Bard"] = (5, "Charisma", 2, 2), ["Cleric"] = (4, "Wisdom", 3, 2), ["Druid"] = (4, "Wisdom", 2, 2),
        ["Sorcerer"] = (5, "Charisma", 4, 2), ["Warlock"] = (5, "Charisma", 2, 1), ["Wizard"] = (3, "Intelligence", 3, 2),
    };

    /// <summary>
    /// Scores in the order of Abilities.Keys, Strength first. The name hides System.Array inside
    /// this class, which is why the IndexOf call below is written in full.
    /// </summary>
    private static readonly int[] Array = [15, 14, 13, 12, 10, 8];

    /// <summary>
    /// Crosses the two creator tables, so a new race or class is tested as soon as it is listed. A
    /// new class also needs a HitDie entry here, or the lookup throws.
    /// </summary>
    public static TheoryData<string, string> EveryRaceAndClass()
    {
        var data = new TheoryData<string, string>();
        foreach (var r in CreatorTables.Races)
        {
            foreach (var c in CreatorTables.Classes)
            {
                data.Add(r.Key, c.Key);
            }
        }
        return data;
    }

    /// <summary>
    /// Divides by 2.0 and floors so that odd scores under 10 round down: 9 gives -0.5 and then -1,
    /// where integer division would give 0.
    /// </summary>
    private static int Mod(int score) => (int)Math.Floor((score - 10) / 2.0);

    /// <summary>
    /// Zero counts as positive and shows as "+0".
    /// </summary>
    private static string Signed(int v) => v < 0 ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "+" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Plain(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(EveryRaceAndClass))]
    public void TheFinishedSheet_FollowsTheFirstLevelRules(string race, string cls)
    {
        using var app = Walk.Start();
        // Races without an entry in RaceChoices are walked with an empty list of choices.
        app.Race(race, RaceChoices.GetValueOrDefault(race, []));
        var c = CreatorTables.Classes.Single(x => x.Key == cls);
        // The class's first skills; a rogue takes expertise in the first of them and in thieves' tools.
        var options = new List<object>();
        // Makes one slot for each first-level dropdown on the class's panel; the zeros are
        // placeholders that the loop below overwrites. Take stops before any dropdowns beyond the
        // first-level ones.
        foreach (var list in app.Gm.CanvasCreadorSelecionarClase.Parent!.Find<Widget>(c.Panel)!.All<Dropdown>().Take(CreatorLayout.Plan(c).FirstLevelLists))
        {
            options.Add(0);
        }
        // Positions of the skill dropdowns among the class's lists. They must match the panel's
        // order, since the next loop uses them to tell skills from other choices.
        int[] skillLists = cls switch { "Bard" => [3, 4, 5], "Ranger" => [0, 1, 2], "Rogue" => [0, 1, 2, 3], _ => [0, 1] };
        for (int i = 0; i < options.Count; i++)
        {
            // Skill lists get 1, 2, 3 and so on, so no skill is picked twice; other lists take
            // option 1. For a bard, lists 3, 4 and 5 get 1, 2 and 3, and lists 0 to 2 get 1.
            options[i] = skillLists.Contains(i) ? System.Array.IndexOf(skillLists, i) + 1 : 1;
        }
        if (cls == "Rogue")
        {
            // Chosen by caption instead of index, which is why the options are held as objects.
            // Slots 4 and 5 follow the rogue's four skill lists.
            options[4] = "Expertise: " + c.Skills[0];
            options[5] = "Expertise: Thieves' Tools";
        }
        app.Class(cls, pressHitDie: false, [.. options]);
        Assert.False(app.Gm.CanvasError.ActiveSelf, app.Gm.MessageText);
        app.Standard(Array);
        app.Click("siguienteAbilityScore");
        var gm = app.Gm;
        Assert.True(gm.CanvasPersonaje.ActiveSelf, gm.MessageText);

        int[] totals = [.. Enumerable.Range(0, 6).Select(k => int.Parse(gm.Field(Herobook.Rules.Abilities.Keys[k] + "Score").Text, System.Globalization.CultureInfo.InvariantCulture))];
        var races = CreatorTables.Races.Single(r => r.Key == race);
        // The half-elf's and variant human's chosen increases were options 1 and 2, which land on
        // the first two abilities: a variant human's Strength becomes 15 + 1 = 16 if the table
        // adds nothing there.
        Assert.Equal(Array.Select((v, k) => v + races.Increases[k] + (race == "HalfElf" && k < 2 ? 1 : 0) + (race == "HumanVariant" && k < 2 ? 1 : 0)), totals);
        int[] mods = [.. totals.Select(Mod)];
        int str = mods[0], dex = mods[1], con = mods[2], wis = mods[4];

        bool draconic = cls == "Sorcerer";
        // A hill dwarf barbarian with Constitution 15 has 12 + 2 + 1 = 15. Current hit points must
        // start equal to the maximum.
        int hp = HitDie[cls] + con + (race == "HillDwarf" ? 1 : 0) + (draconic ? 1 : 0);
        Assert.Equal((Plain(hp), Plain(hp)), (gm.Field("hitPointMaximum").Text, gm.Field("currentHitPoints").Text));
        Assert.Equal("1d" + Plain(HitDie[cls]), gm.Field("generalField22").Text);
        Assert.Equal(Plain(dex), gm.Field("initiativeBonus").Text);

        // The armor the first option of each equipment choice gives, against the class's own defence.
        int ac = cls switch
        {
            "Barbarian" => 10 + dex + con,
            "Monk" => 10 + dex + wis,
            "Bard" or "Rogue" or "Warlock" => 11 + dex,
            "Druid" => 11 + dex + 2,
            "Cleric" => 14 + Math.Min(dex, 2) + 2,
            "Ranger" => 14 + Math.Min(dex, 2),
            "Fighter" or "Paladin" => 18,
            "Sorcerer" => 13 + dex,
            _ => 10 + dex,
        };
        // The cap on Dexterity matters from 16 upward: a cleric with Dexterity 16 (+3) still gets
        // 14 + 2 + 2 = 18.
        Assert.Equal(Plain(ac), gm.Field("generalField9").Text);

        var cantripPage = gm.CanvasLevel[0].All<TextField>();
        var levelOne = gm.CanvasLevel[1].All<TextField>();
        // Unfilled entries still show the caption "Spell name", so they are dropped before
        // counting.
        var cantrips = gm.CanvasLevel[0].All<Button>().Select(GameManager.EntryTexts).Where(e => e[0] != "Spell name").ToList();
        var spells = gm.CanvasLevel[1].All<Button>().Select(GameManager.EntryTexts).Where(e => e[0] != "Spell name").ToList();
        // The race's own cantrip is counted apart and must come first in the list: the check below
        // skips it, as it need not use the class's ability.
        int raceCantrips = race is "HighElf" or "Tiefling" ? 1 : 0;
        if (Casting.TryGetValue(cls, out var cast))
        {
            int m = mods[cast.Ability];
            // Save number and attack bonus share one field: a sorcerer with Charisma 8 (-1) shows
            // "9 / +1".
            Assert.Equal([c.Caption, cast.Name, Plain(10 + m) + " / " + Signed(2 + m)], cantripPage.Select(f => f.Text));
            Assert.Equal([Plain(cast.Slots), "0"], levelOne.Select(f => f.Text));
            Assert.Equal(cast.Cantrips + raceCantrips, cantrips.Count);
            Assert.NotEmpty(spells);
            // Each entry attacks with proficiency + the ability, asks for a save against 8 + both, or neither.
            Assert.All(cantrips.Skip(raceCantrips).Concat(spells), e =>
                Assert.Contains(e[1], new[] { Plain(2 + m), "0" }.Concat(Herobook.Rules.Abilities.Short.Select(s => "DC " + Plain(10 + m) + " " + s))));
        }
        else
        {
            // Paladins and rangers land here too, having no Casting entry; only a race's cantrip
            // may appear.
            Assert.All(cantripPage.Concat(levelOne), f => Assert.Equal("", f.Text));
            Assert.Equal(raceCantrips, cantrips.Count);
            Assert.Empty(spells);
        }

        string features = gm.FeaturesText.Text;
        string? subclass = cls switch
        {
            "Cleric" => "\nDivine Domain: Life Domain. ",
            "Warlock" => "\nOtherworldly Patron: The Fiend. ",
            "Sorcerer" => "\nSorcerous Origin: Draconic Bloodline. ",
            _ => null,
        };
        if (subclass is not null)
        {
            Assert.Contains(subclass, features, StringComparison.Ordinal);
        }
        Assert.Equal(cls, gm.Play.ClassKey);

        if (cls == "Rogue")
        {
            var first = Herobook.Rules.Skills.All.Single(s => s.Name == c.Skills[0]);
            // Expertise doubles the proficiency bonus of 2, hence 4 on top of the ability
            // modifier.
            Assert.Equal(Signed(mods[first.Ability] + 4), app.Text(first.Key + "BonusLabel"));
            Assert.True(gm.Play.Expertise[first.Position]);
        }
        else
        {
            Assert.DoesNotContain(true, gm.Play.Expertise);
        }

        // The starting equipment is in the inventory, and its first weapon an attack by the rules.
        Assert.NotEqual("", gm.EquipmentText.Text);
        var attacks = gm.AttackEntries.Select(GameManager.EntryTexts).Where(e => e[0] != "Attack name").ToList();
        if (race == "Dragonborn")
        {
            // Green: poison, a Constitution save against 8 + 2 + Constitution.
            Assert.Equal(["Breath Weapon - Poison", "DC " + Plain(10 + con) + " CON", "2D6", "+0"], attacks[0]);
            // Removed because its second text is a save, which the attack bonus check below would
            // reject.
            attacks.RemoveAt(0);
        }
        Assert.NotEmpty(attacks);
        // Bonuses here carry no plus sign. Either ability is accepted, since the first weapon
        // differs by class.
        Assert.All(attacks, a => Assert.Contains(a[1], new[] { Plain(2 + str), Plain(2 + dex), Plain(2 + Math.Max(str, dex)) }));
        Assert.All(attacks, a => Assert.Contains(" - ", a[0], StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheStartingEquipment_TheSheetHasNoneAndTheArmorClassIsTheClasssOwn()
    {
        using var app = Walk.Start();
        app.Race("Human", ("idiomaHuman", 1));
        app.Pick("creadorSeleccionaClase", Walk.ClassOption("Fighter"));
        app.Click("siguienteSeleccionarClase1");
        // The box is cleared once the class panel is open and before the class is completed. Index
        // 4 has to stay the fighter's place in the table.
        app.Check(CreatorLayout.KitCheckName(CreatorTables.Classes[4])).IsOn = false;
        app.Class("Fighter", pressHitDie: false, "Athletics", "Perception", 1);
        app.Standard(15, 14, 13, 12, 10, 8);
        app.Click("siguienteAbilityScore");
        // Dexterity 15 with the human's +1: 10 + 2.
        Assert.Equal("12", app.Gm.Field("generalField9").Text);
        Assert.Equal("", app.Gm.EquipmentText.Text);
        Assert.Equal("Attack name", GameManager.EntryTexts(app.Gm.AttackEntries[0])[0]);
    }

    [Fact]
    public void AMonk_StrikesWithTheBetterOfStrengthAndDexterity_AndAFighterSeesItsStrengthAndArmorNeeds()
    {
        using var monk = Walk.Start();
        monk.Race("WoodElf");
        monk.Class("Monk", pressHitDie: false, "Acrobatics", "Stealth", 1);
        // Strength 8 is kept far below Dexterity so the wrong ability would show: it would give an
        // attack of 1 instead of 5.
        monk.Standard(8, 15, 13, 12, 14, 10);
        monk.Click("siguienteAbilityScore");
        var attacks = monk.Gm.AttackEntries.Select(GameManager.EntryTexts).ToList();
        // Dexterity 17 (+3): a shortsword and the unarmed strike both use it.
        Assert.Equal(["Shortsword - Piercing", "5", "1D6", "+3"], attacks[0]);
        Assert.Contains(attacks, a => a.SequenceEqual(["Unarmed Strike - Bludgeoning", "5", "1D4", "+3"]));
        // 10 + Dexterity 3 + Wisdom 14's 2.
        Assert.Equal("15", monk.Gm.Field("generalField9").Text);
        Assert.Contains("Dart (10)", monk.Gm.EquipmentText.Text, StringComparison.Ordinal);

        using var fighter = Walk.Start();
        fighter.Race("Human", ("idiomaHuman", 1));
        fighter.Class("Fighter", pressHitDie: false, "Athletics", "Perception", 1);
        // With the human's +1 Strength is only 9, short of the 13 that chain mail asks for.
        fighter.Standard(8, 15, 13, 12, 14, 10);
        fighter.Click("siguienteAbilityScore");
        Assert.Contains("Chain mail (Strength 13 or your speed drops by 10 feet; disadvantage on Stealth)", fighter.Gm.EquipmentText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDragonbornsBreath_RollsItsDamageForASave_NeverAToHit()
    {
        using var app = Walk.Start();
        app.Race("Dragonborn", ("ancestroDragonborn", 1));
        app.Class("Barbarian", pressHitDie: false, "Athletics", "Survival");
        app.Standard(15, 10, 14, 8, 12, 13);
        app.Click("siguienteAbilityScore");
        app.Click("abrirAtaques");
        // Queued before the press so the roll is known: 3 + 4 + 0 = 7. Constitution 14 gives the
        // save 8 + 2 + 2 = 12.
        app.Dice.Push(3, 4);
        app.Gm.AttackEntries[0].Press();
        Assert.Equal("Breath Weapon - Acid\nDC 12 DEX | 2D6+0 = 7", app.Gm.MessageText);
        // Each draw must be a six-sided die, its upper bound exclusive; a twenty-sided roll to hit
        // would ask for another range and fail.
        Assert.All(app.Dice.Draws, d => Assert.Equal((1, 7), d));
    }
}
