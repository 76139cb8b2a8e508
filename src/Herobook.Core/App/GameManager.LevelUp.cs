using Herobook.Creator;
using Herobook.Platform;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>Levelling up: each level not yet taken (the level field ran ahead, or the group levels by milestone) is
/// taken in one step for a class: its hit points, the features the class's text gives that level, a subclass, an
/// ability score improvement and new spells where the level brings them, and the slots by the class's table or the
/// multiclass one.</summary>
public sealed partial class GameManager
{
    private LevelUpDialog LevelUpUi => PlayUi.LevelUp;

    /// <summary>The hit points the open step gives, once the player took the average or rolled.</summary>
    private int? levelUpHitPoints;

    /// <summary>Spellcasting ability of every class that casts, the half casters included.</summary>
    private static readonly Dictionary<string, int> CastingAbility = new(StringComparer.Ordinal)
    {
        ["Bard"] = Abilities.Charisma, ["Cleric"] = Abilities.Wisdom, ["Druid"] = Abilities.Wisdom, ["Paladin"] = Abilities.Charisma,
        ["Ranger"] = Abilities.Wisdom, ["Sorcerer"] = Abilities.Charisma, ["Warlock"] = Abilities.Charisma, ["Wizard"] = Abilities.Intelligence,
    };

    private void BindLevelUp()
    {
        PlayUi.LevelUpButton.Click += _ => OpenLevelUp();
        LevelUpUi.Class.ValueChanged += _ => RefreshLevelUp();
        LevelUpUi.Average.Click += _ => LevelUpAverage();
        LevelUpUi.Roll.Click += _ => LevelUpRoll();
        LevelUpUi.Confirm.Click += _ => ConfirmLevelUp();
        LevelUpUi.Cancel.Click += _ => LevelUpUi.Panel.SetActive(false);
        LevelUpUi.Class.SetOptions(["Choose a class", .. CreatorTables.Classes.Select(c => c.Caption)]);
    }

    private int TakenLevels => play.Classes().Sum(c => c.Levels);

    private int SheetLevel => Experience.LevelNumber(SheetUi.Level.Text) ?? 0;

    /// <summary>The button says when the level field is ahead of the levels taken; otherwise it takes one by milestone.</summary>
    private void ShowLevelUpButton()
    {
        var b = PlayUi.LevelUpButton;
        int next = TakenLevels + 1;
        bool behind = play.Classes().Count > 0 && SheetLevel > TakenLevels;
        b.Style = behind ? Style.Primary : Style.Tab;
        b.FirstLabel!.Text = play.Classes().Count == 0 ? "Level up: pick your class first"
            : behind ? "Level up: take level " + Numbers.Plain(next)
            : TakenLevels >= 20 ? "Level 20: the highest there is" : "Level up to " + Numbers.Plain(next) + " (milestone)";
        b.Interactable = TakenLevels < 20;
    }

    private CharacterClass? LevelUpClass =>
        LevelUpUi.Class.Value is > 0 and var v && v <= CreatorTables.Classes.Length ? CreatorTables.Classes[v - 1] : null;

    private int LevelsIn(string key) => play.Classes().FirstOrDefault(c => c.Key == key)?.Levels ?? 0;

    /// <summary>Opens the step for the next level not yet taken, its class preset to the first class.</summary>
    public void OpenLevelUp()
    {
        if (TakenLevels >= 20)
        {
            MostrarMensaje("Level 20 is the highest there is.");
            return;
        }
        var first = play.Classes().FirstOrDefault();
        LevelUpUi.Class.SetValueWithoutNotify(first is null ? 0 : Array.FindIndex(CreatorTables.Classes, c => c.Key == first.Key) + 1);
        LevelUpUi.Problem.Text = "";
        LevelUpUi.Panel.SetActive(true);
        RefreshLevelUp();
    }

    /// <summary>The rows of the step for the class chosen: only what this level of it brings.</summary>
    private void RefreshLevelUp()
    {
        var ui = LevelUpUi;
        levelUpHitPoints = null;
        int target = TakenLevels + 1;
        var c = LevelUpClass;
        ui.Title.Text = "Level " + Numbers.Plain(target) + (c is null ? "" : ": " + c.Caption + " " + Numbers.Plain(LevelsIn(c.Key) + 1));
        ui.Average.Parent!.SetActive(true);
        ui.Confirm.FirstLabel!.Text = "Take the level";
        ui.HitPoints.Text = "Take the average or roll the die.";
        if (c is null)
        {
            ui.ClassNote.Text = play.Classes().Count == 0 ? "This sheet was made by hand: pick the class its levels so far belong to." : "";
            ui.SubclassRow.SetActive(false);
            ui.ImprovementRow.SetActive(false);
            ui.SpellRow.SetActive(false);
            ui.Features.Text = "";
            return;
        }
        bool firstPick = play.Classes().Count == 0;
        ui.Average.Parent!.SetActive(!firstPick);
        ui.Confirm.FirstLabel!.Text = firstPick ? "This is my class" : "Take the level";
        if (firstPick)
        {
            // A sheet made by hand says once which class its levels so far are; later levels are taken as usual.
            ui.Title.Text = c.Caption + " " + Numbers.Plain(Math.Max(1, SheetLevel));
            ui.ClassNote.Text = "Your " + Numbers.Plain(Math.Max(1, SheetLevel)) + (SheetLevel > 1 ? " levels so far" : " level so far") + " count as " + c.Caption + ".";
            ui.SubclassRow.SetActive(false);
            ui.ImprovementRow.SetActive(false);
            ui.SpellRow.SetActive(false);
            ui.Features.Text = "";
            return;
        }
        var p = Progression.For(c.Key);
        int classLevel = LevelsIn(c.Key) + 1;
        ui.ClassNote.Text = MulticlassProblem(c) ?? (LevelsIn(c.Key) == 0 && play.Classes().Count > 0 ? "A first level of another class: multiclassing." : "");
        ui.Average.FirstLabel!.Text = "Take the average (" + Numbers.Plain(p.HitDie / 2 + 1) + ")";
        ui.Roll.FirstLabel!.Text = "Roll d" + Numbers.Plain(p.HitDie);
        bool picksSubclass = classLevel == p.SubclassLevel && SubclassOf(c.Key).Length == 0 && p.Subclasses.Length > 0;
        ui.SubclassRow.SetActive(picksSubclass);
        ui.SubclassRow.All<Label>()[0].Text = p.SubclassCaption;
        ui.Subclass.SetOptions(["Choose one", .. p.Subclasses]);
        ui.Subclass.SetValueWithoutNotify(0);
        bool improves = p.ImprovementLevels.Contains(classLevel);
        ui.ImprovementRow.SetActive(improves);
        ui.Ability1.SetValueWithoutNotify(0);
        ui.Ability2.SetValueWithoutNotify(0);
        ShowSpellPicks(c, p, classLevel);
        var features = ClassFeatures.At(c.Key, classLevel).Select(f => f.Name + ": " + f.Text).ToList();
        ui.Features.Text = features.Count > 0 ? string.Join("\n\n", features) : "No new feature at this level.";
    }

    private string SubclassOf(string key) => play.Classes().FirstOrDefault(c => c.Key == key)?.Subclass ?? "";

    /// <summary>Why a first level in another class is not allowed: both the classes held and the new one need their
    /// abilities at 13.</summary>
    private string? MulticlassProblem(CharacterClass c)
    {
        if (play.Classes().Count == 0 || LevelsIn(c.Key) > 0)
        {
            return null;
        }
        foreach (var key in play.Classes().Select(x => x.Key).Append(c.Key))
        {
            var p = Progression.For(key);
            var need = p.PrerequisiteAbilities;
            bool ok = need.Length == 0 || (p.PrerequisiteAny ? need.Any(Meets) : need.All(Meets));
            if (!ok)
            {
                string what = string.Join(p.PrerequisiteAny ? " or " : " and ", need.Select(a => Abilities.Names[a] + " 13"));
                var caption = CreatorTables.Classes.First(x => x.Key == key).Caption;
                return "Multiclassing " + (key == c.Key ? "into " : "out of ") + caption + " needs " + what + ".";
            }
        }
        return null;
    }

    private bool Meets(int ability) => Numbers.TryParse(SheetUi.ScoreFields[ability].Text, out int s) && s >= 13;

    private (int Cantrips, int Spells) NewSpells(ClassProgression p, int classLevel)
    {
        int Gain(int[] table) => classLevel >= 2 ? Math.Max(0, table[classLevel - 1] - table[classLevel - 2]) : table[0];
        int spells = p.SpellbookPerLevel > 0 && classLevel > 1 ? p.SpellbookPerLevel : Gain(p.SpellsKnown);
        return (Gain(p.CantripsKnown), spells);
    }

    /// <summary>The spells the class may pick at this level: cantrips and spells of the levels it can cast, none it
    /// already has on the sheet.</summary>
    private void ShowSpellPicks(CharacterClass c, ClassProgression p, int classLevel)
    {
        var ui = LevelUpUi;
        var (cantrips, spells) = LevelsIn(c.Key) == 0 && play.Classes().Count == 0 ? (0, 0) : NewSpells(p, classLevel);
        if (LevelsIn(c.Key) == 0 && play.Classes().Count > 0)
        {
            // A first level in a new class brings its first cantrips and spells.
            (cantrips, spells) = (p.CantripsKnown[0], p.SpellbookPerLevel > 0 ? 6 : p.SpellsKnown[0]);
        }
        var have = SheetUi.AllSpellEntries.Select(e => EntryText.SplitTitle(EntryTexts(e)[0]).Name).ToHashSet(StringComparer.Ordinal);
        int highest = Progression.HighestSpellLevel(c.Key, classLevel);
        var cantripNames = ClassSpells.Cantrips(c.Key).Select(s => s.Name).Where(n => !have.Contains(n)).ToArray();
        var spellNames = Enumerable.Range(1, Math.Max(0, highest))
            .SelectMany(l => l == 1 ? ClassSpells.FirstLevel(c.Key) : ClassSpellsHigher.Of(c.Key, l))
            .Select(s => s.Name).Where(n => !have.Contains(n)).ToArray();
        cantrips = Math.Min(cantrips, PlayLayout.MaxSpellPicks);
        spells = Math.Min(spells, PlayLayout.MaxSpellPicks - cantrips);
        for (int i = 0; i < ui.Spells.Count; i++)
        {
            var d = ui.Spells[i];
            bool cantrip = i < cantrips;
            d.SetActive(i < cantrips + spells);
            d.SetOptions(cantrip ? ["Choose a cantrip", .. cantripNames] : ["Choose a spell", .. spellNames]);
            d.SetValueWithoutNotify(0);
        }
        ui.SpellRow.SetActive(cantrips + spells > 0);
        ui.SpellCaption.Text = "New: " + string.Join(" and ", new[]
        {
            cantrips > 0 ? Numbers.Plain(cantrips) + (cantrips == 1 ? " cantrip" : " cantrips") : "",
            spells > 0 ? Numbers.Plain(spells) + (spells == 1 ? " spell" : " spells") + " of up to level " + Numbers.Plain(highest) : "",
        }.Where(s => s.Length > 0));
        ui.SpellRow.Rect = ui.SpellRow.Rect with { H = 60 + (cantrips + spells) * 140 };
    }

    private int LevelUpHitDieBonus(CharacterClass c)
    {
        int extra = SheetUi.Race.Text == "Hill Dwarf" ? 1 : 0;
        if (c.Key == "Sorcerer" && SubclassOf("Sorcerer") == CreatorTables.DraconicBloodline)
        {
            extra++;
        }
        return extra;
    }

    public void LevelUpAverage()
    {
        if (LevelUpClass is not { } c)
        {
            return;
        }
        int die = Progression.For(c.Key).HitDie;
        SetLevelUpHitPoints(c, die / 2 + 1, "the average of d" + Numbers.Plain(die));
    }

    /// <summary>The die rolled for this level's hit points, shown and logged as a roll.</summary>
    public void LevelUpRoll()
    {
        if (LevelUpClass is not { } c)
        {
            return;
        }
        int die = Progression.For(c.Key).HitDie;
        BeginRoll(d20: false);
        int d = random.Roll(die);
        FinishRoll("Hit points for level " + Numbers.Plain(TakenLevels + 1), "Hit points: 1D" + Numbers.Plain(die) + " = " + Numbers.Plain(d),
            RollKind.HitDie, [d], d20: false);
        SetLevelUpHitPoints(c, d, "a roll of d" + Numbers.Plain(die));
    }

    private void SetLevelUpHitPoints(CharacterClass c, int die, string how)
    {
        int con = HabNum[Abilities.Constitution];
        int extra = LevelUpHitDieBonus(c);
        // A level never costs hit points: at least one, whatever the Constitution.
        levelUpHitPoints = Math.Max(1, die + con + extra);
        LevelUpUi.HitPoints.Text = "+" + Numbers.Plain(levelUpHitPoints.Value) + " hit points: " + how + " " + Numbers.Plain(die)
            + ", Constitution " + BonusText.Signed(con) + (extra > 0 ? ", +" + Numbers.Plain(extra) + " from your traits" : "") + ".";
    }

    /// <summary>Why the step cannot be taken yet, one line each, or null.</summary>
    private string? LevelUpProblem(CharacterClass? c)
    {
        var ui = LevelUpUi;
        var lines = new List<string>();
        if (c is null)
        {
            return "Choose the class this level goes to.";
        }
        if (MulticlassProblem(c) is { } multi)
        {
            lines.Add(multi);
        }
        if (levelUpHitPoints is null)
        {
            lines.Add("Take the average or roll for your hit points.");
        }
        if (ui.SubclassRow.ActiveSelf && ui.Subclass.Value == 0)
        {
            lines.Add("Choose your " + Progression.For(c.Key).SubclassCaption.ToLowerInvariant() + ".");
        }
        if (ui.ImprovementRow.ActiveSelf)
        {
            if (ui.Ability1.Value == 0 || ui.Ability2.Value == 0)
            {
                lines.Add("Choose the abilities for your improvement.");
            }
            else
            {
                foreach (var g in new[] { ui.Ability1.Value - 1, ui.Ability2.Value - 1 }.GroupBy(a => a))
                {
                    if (Numbers.TryParse(SheetUi.ScoreFields[g.Key].Text, out int s) && s + g.Count() > 20)
                    {
                        lines.Add(Abilities.Names[g.Key] + " would pass 20: pick another ability.");
                    }
                }
            }
        }
        var picks = ui.Spells.Where(d => d.ActiveSelf).ToList();
        if (picks.Any(d => d.Value == 0))
        {
            lines.Add("Choose every new cantrip and spell.");
        }
        var names = picks.Where(d => d.Value != 0).Select(d => d.Caption).ToList();
        if (names.Distinct().Count() != names.Count)
        {
            lines.Add("Pick different spells.");
        }
        return lines.Count == 0 ? null : string.Join('\n', lines);
    }

    /// <summary>Takes the level: hit points, level and proficiency, class and hit dice, features, subclass,
    /// improvement, spells and slots; then the next level waiting, if any.</summary>
    public void ConfirmLevelUp()
    {
        var ui = LevelUpUi;
        var c = LevelUpClass;
        if (c is not null && play.Classes().Count == 0)
        {
            play.ClassKey = c.Key;
            play.ClassLevels.Add(new PlayState.ClassLevel(c.Key, Math.Max(1, SheetLevel), ""));
            Guardar();
            ShowLevelUpButton();
            ui.Panel.SetActive(false);
            return;
        }
        if (LevelUpProblem(c) is { } problem || c is null)
        {
            ui.Problem.Text = LevelUpProblem(c) ?? "";
            return;
        }
        int target = TakenLevels + 1;
        int classLevel = LevelsIn(c.Key) + 1;
        var p = Progression.For(c.Key);

        // Hit points rise by what the step gave.
        int gained = levelUpHitPoints!.Value;
        if (Numbers.TryParse(SheetUi.HitPointMaximum.Text, out int max))
        {
            SheetUi.HitPointMaximum.Text = Numbers.Plain(max + gained);
        }
        if (Numbers.TryParse(SheetUi.CurrentHitPoints.Text, out int cur))
        {
            SheetUi.CurrentHitPoints.Text = Numbers.Plain(cur + gained);
        }

        // The class list: this class one level more, a new class at the end.
        string subclass = ui.SubclassRow.ActiveSelf ? ui.Subclass.Caption : SubclassOf(c.Key);
        if (play.ClassLevels.Count == 0)
        {
            play.ClassLevels.AddRange(play.Classes());
        }
        int at = play.ClassLevels.FindIndex(x => x.Key == c.Key);
        if (at >= 0)
        {
            play.ClassLevels[at] = play.ClassLevels[at] with { Levels = classLevel, Subclass = subclass };
        }
        else
        {
            play.ClassLevels.Add(new PlayState.ClassLevel(c.Key, 1, subclass));
        }
        if (play.ClassKey.Length == 0)
        {
            play.ClassKey = c.Key;
        }
        if (play.ClassLevels[0].Key == c.Key)
        {
            play.Subclass = subclass;
        }

        // The level field follows, if the group levels by milestone; proficiency follows the level as ever.
        if (SheetLevel < target)
        {
            SheetUi.Level.Text = Numbers.Plain(target);
        }
        SiguienteNivel();
        var classes = play.ClassLevels;
        SheetUi.CharacterClass.Text = classes.Count == 1 ? c.Caption
            : string.Join(" / ", classes.Select(x => CreatorTables.Classes.First(k => k.Key == x.Key).Caption + " " + Numbers.Plain(x.Levels)));
        SheetUi.HitDice.Text = string.Join("+", classes.Select(x => Numbers.Plain(x.Levels) + "d" + Numbers.Plain(Progression.For(x.Key).HitDie)));

        // Features, in the class's own words, and the subclass when it is chosen.
        var lines = ClassFeatures.At(c.Key, classLevel).Select(f => "Level " + Numbers.Plain(target) + " (" + c.Caption + " " + Numbers.Plain(classLevel) + ") " + f.Name + ": " + f.Text).ToList();
        if (ui.SubclassRow.ActiveSelf)
        {
            lines.Add(p.SubclassCaption + ": " + subclass);
        }
        if (lines.Count > 0)
        {
            FeaturesText.Text += string.Concat(lines.Select(l => "\n" + l));
        }

        // The improvement, then every number that follows from the scores.
        if (ui.ImprovementRow.ActiveSelf)
        {
            int conBefore = HabNum[Abilities.Constitution];
            int[] raised = [ui.Ability1.Value - 1, ui.Ability2.Value - 1];
            foreach (int a in raised)
            {
                if (Numbers.TryParse(SheetUi.ScoreFields[a].Text, out int s))
                {
                    SheetUi.ScoreFields[a].Text = Numbers.Plain(s + 1);
                }
            }
            // As an edit of each score would: the modifier, saves and skills, and an initiative that follows Dexterity.
            foreach (int a in raised.Distinct())
            {
                ScoreChanged(a);
            }
            // A new Constitution modifier counts for every level, as if the character had always had it.
            int delta = HabNum[Abilities.Constitution] - conBefore;
            if (delta != 0)
            {
                foreach (var f in new[] { SheetUi.HitPointMaximum, SheetUi.CurrentHitPoints })
                {
                    if (Numbers.TryParse(f.Text, out int v))
                    {
                        f.Text = Numbers.Plain(v + delta * target);
                    }
                }
            }
        }
        AddLevelUpSpells(c, ui.Spells.Where(d => d.ActiveSelf && d.Value != 0).Select(d => d.Caption).ToList());
        WriteSlots();

        LogEvent("Level up", "Reached level " + Numbers.Plain(target) + " (" + c.Caption + " " + Numbers.Plain(classLevel) + "), +"
            + Numbers.Plain(gained) + " hit points.", RollKind.Rest);
        EnviarMensaje("reached level " + Numbers.Plain(target));
        ShowHitDice();
        ShowLevelUpButton();
        Guardar();
        SharedStateChanged();
        ui.Panel.SetActive(false);
        if (SheetLevel > TakenLevels)
        {
            OpenLevelUp();
        }
    }

    /// <summary>New spells go on the first free entries of their level's page, ready (and marked prepared).</summary>
    private void AddLevelUpSpells(CharacterClass c, List<string> names)
    {
        if (!CastingAbility.TryGetValue(c.Key, out int ability))
        {
            return;
        }
        int mod = HabNum[ability];
        var fields = SheetUi.AllSpellPageFields;
        if (names.Count > 0 && fields[0].Text.Length == 0)
        {
            var header = FirstLevel.SpellcastingFields(c.Caption, ability, mod);
            for (int i = 0; i < header.Length; i++)
            {
                fields[i].Text = header[i];
            }
        }
        int per = SheetCounts.SpellEntriesPerPage;
        foreach (var name in names)
        {
            var spell = ClassSpells.Find(name) ?? ClassSpellsHigher.Find(name);
            if (spell is null)
            {
                continue;
            }
            int page = spell.Level;
            var free = Enumerable.Range(page * per, per).FirstOrDefault(i => EntryTexts(SheetUi.AllSpellEntries[i])[0] == SpellResetTitle, -1);
            if (free < 0)
            {
                continue;
            }
            var e = FirstLevel.SpellEntry(spell, mod);
            SetEntry(SheetUi.AllSpellEntries[free], e.Title, e.AttackBonus, e.Dice, e.DamageBonus);
            if (page > 0)
            {
                SheetUi.AllSpellMarks[free - per].IsOn = true;
            }
        }
    }

    /// <summary>Each level's slots by the class's own table, the multiclass table when more than one class casts,
    /// and a warlock's pact slots on top; what is used stays used, within the new totals.</summary>
    private void WriteSlots()
    {
        var casters = play.ClassLevels.Where(x => x.Key != "Warlock" && Progression.For(x.Key).Caster != CasterKind.None).ToList();
        int[] slots = casters.Count switch
        {
            0 => new int[9],
            1 => Progression.SlotsFor(casters[0].Key, casters[0].Levels),
            _ => Progression.FullCasterSlots(Progression.MulticlassCasterLevel(play.ClassLevels.ToDictionary(x => x.Key, x => x.Levels))),
        };
        slots = [.. slots];
        int warlock = LevelsIn("Warlock");
        if (warlock > 0)
        {
            var (count, level) = Progression.PactSlots(warlock);
            slots[level - 1] += count;
        }
        bool any = false;
        for (int l = 1; l <= 9; l++)
        {
            var (_, used) = SlotsOf(l);
            if (slots[l - 1] > 0 || SlotsField(l).Text.Length > 0)
            {
                SlotsField(l).Text = Numbers.Plain(slots[l - 1]);
                UsedField(l).Text = Numbers.Plain(Math.Min(used, slots[l - 1]));
                any = true;
            }
        }
        if (any)
        {
            ShowSlots();
        }
    }
}
